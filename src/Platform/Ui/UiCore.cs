using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>Listeners of a UI event. Each registration runs once, so adding a handler twice runs it twice.</summary>
[Serializable]
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a)
    {
        if (a == null) return;
        listeners.Add(a);
        if (snapshot.Length < listeners.Count) snapshot = new Action[Math.Max(4, listeners.Count * 2)]; // grown at set-up, not on a click
    }
    /// <summary>Removes one registration of the handler.</summary>
    public void RemoveListener(Action a) { int i = listeners.LastIndexOf(a); if (i >= 0) listeners.RemoveAt(i); }
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    // listeners run from a snapshot (a listener may add or remove others); the snapshot buffer is reused
    Action[] snapshot = Array.Empty<Action>();
    int invoking;

    public void Invoke()
    {
        int n = listeners.Count;
        if (n == 0) return;
        var run = invoking == 0 ? (snapshot.Length >= n ? snapshot : snapshot = new Action[n]) : new Action[n];
        listeners.CopyTo(run);
        invoking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var l = run[i];
                try { l(); }
                catch (Exception ex) { Log.Error($"{ex.GetType().Name} in a UI listener ({l.Method.Name}): {ex.Message}"); }
            }
        }
        finally { invoking--; Array.Clear(run, 0, n); }
    }
}

[Serializable]
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a)
    {
        if (a == null) return;
        listeners.Add(a);
        if (snapshot.Length < listeners.Count) snapshot = new Action<T>[Math.Max(4, listeners.Count * 2)];
    }
    public void RemoveListener(Action<T> a) { int i = listeners.LastIndexOf(a); if (i >= 0) listeners.RemoveAt(i); }
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    int invoking;

    public void Invoke(T value)
    {
        int n = listeners.Count;
        if (n == 0) return;
        var run = invoking == 0 ? (snapshot.Length >= n ? snapshot : snapshot = new Action<T>[n]) : new Action<T>[n];
        listeners.CopyTo(run);
        invoking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var l = run[i];
                try { l(value); }
                catch (Exception ex) { Log.Error($"{ex.GetType().Name} in a UI listener ({l.Method.Name}): {ex.Message}"); }
            }
        }
        finally { invoking--; Array.Clear(run, 0, n); }
    }
}

/// <summary>
/// Layout rectangle of a UI element. Coordinates are screen-like: x right, y DOWN, anchor (0,0) is the parent's
/// top-left corner and (1,1) its bottom-right; <see cref="AnchoredPosition"/> and <see cref="SizeDelta"/> are in
/// canvas reference pixels (scaled by the canvas).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Fills the parent (anchors 0..1, no size delta).</summary>
    public UiRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero; SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1 each) with a fixed size, placed by its pivot.</summary>
    public UiRect At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor; Pivot = pivot ?? anchor; AnchoredPosition = position; SizeDelta = size;
        return this;
    }

    /// <summary>The rectangle on the screen in pixels (top-left origin).</summary>
    public Rect ScreenRect => UiSystem.ComputeRect(this);
    public Vector2 Size => SizeDelta;
}

/// <summary>Root of a screen-space UI: scales its children from a reference resolution.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1920, 1080);
    /// <summary>0 matches width, 1 matches height, between blends (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;
    public int SortOrder;
    /// <summary>Pixels per reference pixel (set every frame from the screen size).</summary>
    public float ScaleFactor
    {
        get
        {
            float w = MathF.Log2(Screen.Width / MathF.Max(1, ReferenceResolution.X));
            float h = MathF.Log2(Screen.Height / MathF.Max(1, ReferenceResolution.Y));
            return MathF.Pow(2, w + (h - w) * MathX.Clamp01(MatchWidthOrHeight));
        }
    }

    public override void OnEnable() => UiSystem.Of(GameEngine.Current).AddCanvas(this);
    public override void OnDisable() => UiSystem.Of(GameEngine.Current).RemoveCanvas(this);
}

/// <summary>Fades and blocks a whole branch of the UI.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}

/// <summary>Something drawn in the UI: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;
    public UiRect? Rect => GetComponent<UiRect>();
}

public enum FillMethod { Horizontal, Vertical, Radial360 }
public enum ImageType { Simple, Filled }

/// <summary>A coloured or textured rectangle; filled images show only <see cref="FillAmount"/> of themselves.</summary>
public sealed class Image : Graphic
{
    public Texture? Texture;
    /// <summary>Shows what a camera drew into this texture (a mini-map, a rear view); drawn instead of <see cref="Texture"/>.</summary>
    public RenderTexture? RenderTexture;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0: fill from the left (or bottom, or top for radial); 1: from the right (or top).</summary>
    public int FillOrigin;
    float fillAmount = 1f;
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsFinite(value) ? MathX.Clamp01(value) : fillAmount; }
    public bool PreserveAspect;
    /// <summary>Rounded corners, in reference pixels.</summary>
    public float CornerRadius;
    /// <summary>Optional outline colour and width (reference pixels).</summary>
    public Color OutlineColor = Color.Clear;
    public float OutlineWidth;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text in the UI.</summary>
public sealed class UiText : Graphic
{
    public string Text = "";
    /// <summary>How many characters of <see cref="Text"/> are drawn (and laid out), from the start; below zero,
    /// all of them. A text typed letter by letter only moves this count, instead of making a string per letter.</summary>
    public int VisibleLength = -1;
    public float FontSize = 32;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Bold;
    public bool Wrap = true;
    public Color ShadowColor = Color.Clear;

    public UiText() { RaycastTarget = false; }

    /// <summary>The characters drawn.</summary>
    public ReadOnlySpan<char> ShownSpan
    {
        get
        {
            var s = Text ?? "";
            return VisibleLength < 0 || VisibleLength >= s.Length ? s : s.AsSpan(0, VisibleLength);
        }
    }

    /// <summary>The characters drawn, as a string (a new one while only part of the text is shown).</summary>
    public string Shown
    {
        get
        {
            var s = Text ?? "";
            return VisibleLength < 0 || VisibleLength >= s.Length ? s : s[..VisibleLength];
        }
    }
}
