using System.Collections;
using Platform.Audio;
using Platform.Engine;
using Platform.Storage;
using Platform.Ui;

/// <summary>Reveals the level brief one character at a time, ticking a key sound if one is set.</summary>
public class AutoTypeText : Component
{
    public float letterSpeed = 0.1f;
    string word = "";
    public bool IsSoundPlay;
    public AudioClip? Typing_Sound;
    AudioSource? typing;
    public List<string> Instructions = new();

    UiText? text;

    /// <summary>The source that plays the typing sound; the component never assigns one itself.</summary>
    public AudioSource? TypingSource { get => typing; set => typing = value; }

    public override void OnCreate()
    {
        text = GetComponent<UiText>();
        int level = Prefs.GetInt(PlayerPrefIntlizer.LevelNo);
        if (text != null)
        {
            if (level >= 0 && level < Instructions.Count) text.Text = Instructions[level] ?? "";
            else Log.Warning($"AutoTypeText: no instruction for level {level} ({Instructions.Count} instructions); keeping the text as it is.");
        }
        if (typing.Exists()) typing.Clip = Typing_Sound;
    }

    public override void OnStart()
    {
        if (text == null) { Log.Warning($"AutoTypeText on '{Name}' has no text to type into."); return; }
        word = text.Text ?? "";
        // the whole brief stays in the text; only the count of letters drawn moves
        text.VisibleLength = 0;
        StartSequence(TypeText());
    }

    IEnumerator TypeText()
    {
        if (IsSoundPlay && typing.Exists()) typing.Play();
        var wait = new WaitSeconds(letterSpeed);
        // letters keep to a fixed beat from the start, so the small lateness of each wait does not add up
        double due = Time.SinceStart;
        for (int i = 1; i <= word.Length; i++)
        {
            due += letterSpeed;
            wait.Duration = MathF.Max(0f, (float)(due - Time.SinceStart) - 1e-4f);
            yield return wait;
            if (text != null) text.VisibleLength = i;
        }
        if (text != null) text.VisibleLength = -1;
        if (typing.Exists()) typing.Pause();
    }

    public override void OnDisable()
    {
        if (text != null) { text.Text = ""; text.VisibleLength = -1; }
    }
}
