using Platform.Audio;
using Platform.Engine;
using Platform.Storage;
using Platform.Ui;

/// <summary>The settings panel's two volume sliders: kept in the preference store and applied to its audio sources.</summary>
public class AudioManager_BG : Component
{
    public static string FirstPlay = "FirstPlay";
    public static string Background_Pref = "Background_Pref";
    public static string Sound_Effect_Pref = "Sound_Effect_Pref";
    public int FirstPlayInt;
    public Slider? Bg_Slider, Sound_Effect_Slider;
    public float Background_float, Sound_Effect_float;
    public List<AudioSource> BAckground_Audio = new();
    public List<AudioSource> Sound_Effect_Audio = new();

    public override void OnStart()
    {
        FirstPlayInt = Prefs.GetInt(FirstPlay);
        if (FirstPlayInt == 0)
        {
            Background_float = 1f;
            Sound_Effect_float = 1f;
            if (Bg_Slider != null) Bg_Slider.Value = Background_float;
            if (Sound_Effect_Slider != null) Sound_Effect_Slider.Value = Sound_Effect_float;
            Prefs.SetFloat(Background_Pref, Background_float);
            Prefs.SetFloat(Sound_Effect_Pref, Sound_Effect_float);
            Prefs.SetInt(FirstPlay, -1);
        }
        else
        {
            // both values are read before either slider moves: a slider's change event stores both sliders, and
            // would otherwise overwrite the stored effects volume with the effects slider's untouched value
            Background_float = Prefs.GetFloat(Background_Pref);
            Sound_Effect_float = Prefs.GetFloat(Sound_Effect_Pref);
            if (Bg_Slider != null) Bg_Slider.Value = Background_float;
            if (Sound_Effect_Slider != null) Sound_Effect_Slider.Value = Sound_Effect_float;
        }
    }

    public void SaveSoundSetting()
    {
        if (Bg_Slider != null) Prefs.SetFloat(Background_Pref, Bg_Slider.Value);
        if (Sound_Effect_Slider != null) Prefs.SetFloat(Sound_Effect_Pref, Sound_Effect_Slider.Value);
    }

    public void Update_Sound()
    {
        SaveSoundSetting();
        if (Bg_Slider != null)
            foreach (var s in BAckground_Audio) if (s.Exists()) s.Volume = Bg_Slider.Value;
        if (Sound_Effect_Slider != null)
            foreach (var s in Sound_Effect_Audio) if (s.Exists()) s.Volume = Sound_Effect_Slider.Value;
    }
}
