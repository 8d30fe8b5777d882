/*
 * Keeps synthesised clips in static fields, so a clip made for one scene is handed out again in
 * the next instead of being built twice. Each property fills its field through ??= when first
 * read. Configure passes the clips to a SoundsManager, and PlayClick goes through the current
 * manager instead of playing the clip itself.
 */
using Platform.Audio;
using Platform.Engine;

namespace OpenCity.Scenes;

/// <summary>The game's music loops and click, synthesised once on first use: one loop per player mode.</summary>
public static class GameAudio
{
    static AudioClip? tps, car, heli, tank, boat, menu, gp, click;

    public static AudioClip TpsMusic => tps ??= Synth.Music("TPSMusic", 110f, new[] { 0, 5, 7, 3 }, 104, seed: 2, brightness: 0.5f);
    public static AudioClip CarMusic => car ??= Synth.Music("CarMusic", 130.8f, new[] { 0, 7, 9, 5 }, 128, seed: 4, brightness: 0.85f);
    public static AudioClip HelicopterMusic => heli ??= Synth.Music("HelicopterMusic", 98f, new[] { 0, 3, 8, 7 }, 116, seed: 5, brightness: 0.6f);
    public static AudioClip TankMusic => tank ??= Synth.Music("TankMusic", 73.4f, new[] { 0, 1, 5, 3 }, 92, seed: 7, brightness: 0.3f);
    public static AudioClip BoatMusic => boat ??= Synth.Music("BoatMusic", 146.8f, new[] { 0, 4, 9, 5 }, 100, seed: 6, brightness: 0.7f);
    public static AudioClip MainMenuMusic => menu ??= Synth.Music("MainMenuMusic", 123.5f, new[] { 0, 9, 5, 7 }, 96, seed: 8, brightness: 0.6f);
    public static AudioClip GameplayMusic => gp ??= Synth.Music("GPMusic", 110f, new[] { 0, 5, 3, 7 }, 110, seed: 10, brightness: 0.5f);
    public static AudioClip Click => click ??= Synth.Click("ButtonClick");

    /// <summary>Gives a sound manager every clip it does not have yet.</summary>
    public static void Configure(SoundsManager s)
    {
        // The right side of ??= is read when the slot is null, so a clip assigned beforehand stays
        // in place and its counterpart here is not synthesised for that slot.
        s.TPSMusic ??= TpsMusic;
        s.CarMusic ??= CarMusic;
        s.HelicopterMusic ??= HelicopterMusic;
        s.TankMusic ??= TankMusic;
        s.BoatMusic ??= BoatMusic;
        s.Main_Menu_Music ??= MainMenuMusic;
        s.GP_Music ??= GameplayMusic;
        s.Btn_Click ??= Click;
    }

    /// <summary>Plays the click when the sound manager exists.</summary>
    public static void PlayClick()
    {
        var s = SoundsManager.instance;
        if (s.Exists()) s.playClick();
    }
}
