using Platform.Audio;
using Platform.Engine;

namespace OpenCity.Scenes;

/// <summary>The game's music loops and click, synthesised once on first use: one loop per player mode.</summary>
public static class GameAudio
{
    static AudioClip? tps, car, heli, tank, boat, menu, gp, click;

    public static AudioClip TpsMusic => tps ??= Synth.Music("TPSMusic", 220f, new[] { 0, 7, 5, 7 }, 112, 4, 0.5f);
    public static AudioClip CarMusic => car ??= Synth.Music("CarMusic", 246.9f, new[] { 0, 3, 5, 3 }, 128, 6, 0.8f);
    public static AudioClip HelicopterMusic => heli ??= Synth.Music("HelicopterMusic", 174.6f, new[] { 0, 5, 3, 7 }, 120, 9, 0.4f);
    public static AudioClip TankMusic => tank ??= Synth.Music("TankMusic", 130.8f, new[] { 0, 1, 5, 3 }, 96, 11, 0.3f);
    public static AudioClip BoatMusic => boat ??= Synth.Music("BoatMusic", 261.6f, new[] { 0, 4, 9, 5 }, 100, 8, 0.7f);
    public static AudioClip MainMenuMusic => menu ??= Synth.Music("Main_Menu_Music", 196f, new[] { 0, 5, 7, 3 }, 104, 2, 0.6f);
    public static AudioClip GameplayMusic => gp ??= Synth.Music("GP_Music", 207.7f, new[] { 0, 5, 7, 5 }, 116, 12, 0.5f);
    public static AudioClip Click => click ??= Synth.Click("Btn_Click", 1500f, 0.07f);

    /// <summary>Gives a sound manager every clip it does not have yet.</summary>
    public static void Configure(SoundsManager s)
    {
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
