using Platform.Audio;
using Platform.Engine;

namespace OpenCity.Scenes;

/// <summary>
/// Builds the Bootstrap scene (build index 0): the preference start-up, the sound manager with its synthesised
/// music and click (kept for the whole run), and the starter that moves on to the splash.
/// </summary>
public static class BootstrapScene
{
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
        GameAudio.Configure(sm);

        // the stored volumes reach the two sources before the first note plays
        var volumes = soundObj.AddComponent<Control_Sound>();
        volumes.BAckground_Audio.Add(music);
        volumes.Sound_Effect_Audio.Add(effects);

        new SceneObject("SceneLoad").AddComponent<SceneLoad>();
        return null;
    }
}
