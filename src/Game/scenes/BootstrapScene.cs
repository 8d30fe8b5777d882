using Platform.Audio;
using Platform.Engine;

namespace OpenCity.Scenes;

/// <summary>
/// Builds the Bootstrap scene (build index 0): the preference start-up, the sound manager with its synthesised
/// music and click (kept for the whole run), and the starter that moves on to the splash.
/// </summary>
public static class BootstrapScene
{
    static AudioClip? click, menu, tps, car, heli, tank, boat, gp;

    public static IEnumerable<float>? Build()
    {
        new SceneObject("PlayerPrefIntlizer").AddComponent<PlayerPrefIntlizer>();

        var soundObj = new SceneObject("SoundsManager");
        var music = new SceneObject("BG_Musics", soundObj.Transform).AddComponent<AudioSource>();
        music.Loop = true;
        var effects = new SceneObject("Other_Musics", soundObj.Transform).AddComponent<AudioSource>();
        var sm = soundObj.AddComponent<SoundsManager>();
        sm.BG_Musics = music;
        sm.Other_Musics = effects;
        // the loops are made once per run (a few seconds of samples each)
        sm.Btn_Click = click ??= Synth.Click("Btn_Click", 1500f, 0.07f);
        sm.Main_Menu_Music = menu ??= Synth.Music("Main_Menu_Music", 196f, new[] { 0, 5, 7, 3 }, 104, 2, 0.6f);
        sm.TPSMusic = tps ??= Synth.Music("TPSMusic", 220f, new[] { 0, 7, 5, 7 }, 112, 4, 0.5f);
        sm.CarMusic = car ??= Synth.Music("CarMusic", 246.9f, new[] { 0, 3, 5, 3 }, 128, 6, 0.8f);
        sm.HelicopterMusic = heli ??= Synth.Music("HelicopterMusic", 174.6f, new[] { 0, 5, 3, 7 }, 120, 9, 0.4f);
        sm.TankMusic = tank ??= Synth.Music("TankMusic", 130.8f, new[] { 0, 1, 5, 3 }, 96, 11, 0.3f);
        sm.BoatMusic = boat ??= Synth.Music("BoatMusic", 261.6f, new[] { 0, 4, 9, 5 }, 100, 8, 0.7f);
        sm.GP_Music = gp ??= Synth.Music("GP_Music", 207.7f, new[] { 0, 5, 7, 5 }, 116, 12, 0.5f);

        // the stored volumes reach the two sources before the first note plays
        var volumes = soundObj.AddComponent<Control_Sound>();
        volumes.BAckground_Audio.Add(music);
        volumes.Sound_Effect_Audio.Add(effects);

        new SceneObject("SceneLoad").AddComponent<SceneLoad>();
        return null;
    }
}
