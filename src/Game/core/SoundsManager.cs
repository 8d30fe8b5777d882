using Platform.Audio;
using Platform.Engine;

/// <summary>The game's background music and button click; one per run, kept across scene loads.</summary>
public class SoundsManager : Component
{
    public static SoundsManager? instance;

    public AudioSource? Other_Musics;
    public AudioSource? BG_Musics;
    public AudioClip? GP_Music;
    public AudioClip? Btn_Click;
    public AudioClip? Main_Menu_Music;
    public AudioClip? TankMusic;
    public AudioClip? HelicopterMusic;
    public AudioClip? TPSMusic;
    public AudioClip? CarMusic;
    public AudioClip? BoatMusic;

    public override void OnCreate() => instance = this;

    public override void OnStart()
    {
        SceneObject.KeepAcrossLoads();
        PlayMM_Music();
        App.SleepTimeout = App.NeverSleep;
        Log.Enabled = false;
    }

    public override void OnRemove() => SingleInstance.Release(ref instance, this);

    public void PlayMM_Music() => PlayOnMusicSource(Main_Menu_Music);

    public void PlayGPMusic() => PlayOnMusicSource(GP_Music);

    /// <summary>Swaps the music clip in and restarts it at zero, even if that clip is playing already.</summary>
    public void PlayGP_MusicVehicles(AudioClip? clip) => PlayOnMusicSource(clip);

    public void playClick()
    {
        if (Other_Musics == null) return;
        Other_Musics.PlayOneShot(Btn_Click);
    }

    void PlayOnMusicSource(AudioClip? clip)
    {
        if (BG_Musics == null) return;
        BG_Musics.Clip = clip;
        BG_Musics.Play();
    }
}
