using System.Globalization;
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

/// <summary>
/// The cross that flashes on screen when the player's blows land on a listed tag, with its sound, and the damage
/// number over the hit point (bigger and in its own colour and sound above <see cref="CriticalHitMax"/>).
/// </summary>
public class HitMarkerEffect : Component
{
    public static HitMarkerEffect? instance;

    Image? HitImage;
    AudioSource? HitSound;
    public bool EnableHitEffect = true;
    public AudioClip? HitAudioClip;
    public string[] HitTags = Array.Empty<string>();
    public Color HitColor = new(1, 1, 1, 1);
    public float Speed = 5f;
    Color ClearWhite = new(1, 1, 1, 0);
    public bool ShowDamage;
    public AudioClip? CriticalDamageAudioClip;
    public UiText? DamageText;
    public float CriticalHitMax = 50f;
    public float TextFadeSpeed = 3f;
    public Color NormalHitColor = new(1, 1, 1, 1);
    public Color CriticalHitColor = new(1, 0, 0, 1);
    /// <summary>Font sizes of a normal and a critical number.</summary>
    public float NormalTextSize = 40f, CriticalTextSize = 60f;
    Vector3 HitDamagePosition;
    float CurrentDamage;

    [NotCopied] UiRect? textRect;

    public Vector3 LastHitPosition => HitDamagePosition;
    public float LastDamage => CurrentDamage;
    public Image? Marker => HitImage;

    // the numbers 0..999 written once, so a hit does not make a new string
    static readonly string[] numbers = MakeNumbers();
    static string[] MakeNumbers()
    {
        var a = new string[1000];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    public override void OnCreate()
    {
        HitSound = GetComponent<AudioSource>();
        HitImage = GetComponent<Image>();
        if (DamageText != null) DamageText.Color = new Color(0, 0, 0, 0);
    }

    public override void OnEnable() => instance = this;
    public override void OnRemove() { if (instance == this) instance = null; }

    /// <summary>Shows a hit of <paramref name="Damage"/> at a point on an object tagged <paramref name="CollidedObjectTag"/>,
    /// when the tag is one of the marker's (once per listing). Without a marker in the scene nothing happens.</summary>
    public static void HitCheck(string CollidedObjectTag, Vector3 hitPosition, float Damage)
    {
        var m = instance;
        if (m == null || !m.Exists() || m.HitTags == null) return;
        foreach (var tag in m.HitTags)
        {
            if (tag != CollidedObjectTag) continue;
            m.HitDamagePosition = hitPosition;
            m.CurrentDamage = Damage;
            m.Hit();
        }
    }

    void Hit()
    {
        if (HitImage != null)
        {
            HitImage.Color = HitColor;
            HitSound?.PlayOneShot(HitAudioClip);
        }
        if (DamageText == null || !ShowDamage) return;
        DamageText.Text = Whole(CurrentDamage);
        bool critical = CurrentDamage > CriticalHitMax;
        DamageText.Color = critical ? CriticalHitColor : NormalHitColor;
        DamageText.FontSize = critical ? CriticalTextSize : NormalTextSize;
        if (critical && CriticalDamageAudioClip != null && HitSound != null)
        {
            HitSound.Stop();
            HitSound.PlayOneShot(CriticalDamageAudioClip);
        }
    }

    /// <summary>The damage cut to a whole number, in decimal.</summary>
    public static string Whole(float damage)
    {
        if (!float.IsFinite(damage)) return "0";
        long n = (long)damage;
        return n >= 0 && n < numbers.Length ? numbers[n] : n.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (HitImage != null && EnableHitEffect)
            HitImage.Color = Color.Lerp(HitImage.Color, ClearWhite, MathX.Clamp01(Speed * dt));
        if (!ShowDamage || DamageText == null) return;
        var c = DamageText.Color;
        float dr = c.R - ClearWhite.R, dg = c.G - ClearWhite.G, db = c.B - ClearWhite.B, da = c.A - ClearWhite.A;
        if (dr * dr + dg * dg + db * db + da * da < 0.0000000001f) return;
        textRect ??= DamageText.GetComponent<UiRect>();
        if (textRect != null) ScreenPoints.PlaceAt(textRect, HitDamagePosition);
        DamageText.Color = Color.Lerp(c, ClearWhite, MathX.Clamp01(TextFadeSpeed * dt));
    }
}
