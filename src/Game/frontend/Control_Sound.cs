/*
 * Reads two stored volumes as soon as the component is created and copies each to its own list of
 * sources, skipping sources that no longer exist.
 */
using Platform.Audio;
using Platform.Engine;
using Platform.Storage;

/// <summary>Applies the stored music and effects volumes to a scene's audio sources when created.</summary>
public class Control_Sound : Component
{
    /// <summary>
    /// Both keys must stay equal to those in AudioManager_BG, which writes the values read here.
    /// </summary>
    public static string Background_Pref = "Background_Pref";
    public static string Sound_Effect_Pref = "Sound_Effect_Pref";
    public float Background_float, Sound_Effect_float;
    public List<AudioSource> BAckground_Audio = new();
    public List<AudioSource> Sound_Effect_Audio = new();

    public override void OnCreate() => Continue_Sound();

    public void Continue_Sound()
    {
        Background_float = Prefs.GetFloat(Background_Pref);
        Sound_Effect_float = Prefs.GetFloat(Sound_Effect_Pref);
        foreach (var s in BAckground_Audio) if (s.Exists()) s.Volume = Background_float;
        foreach (var s in Sound_Effect_Audio) if (s.Exists()) s.Volume = Sound_Effect_float;
    }
}
