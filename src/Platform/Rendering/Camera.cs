using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>A rectangle: position and size (normalised viewport or pixels, as the context says).</summary>
public struct Rect
{
    public float X, Y, Width, Height;
    public Rect(float x, float y, float w, float h) { X = x; Y = y; Width = w; Height = h; }
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public override readonly string ToString() => $"({X}, {Y}, {Width}, {Height})";
}

public enum CameraClear { Skybox, SolidColor, Depth, Nothing }

/// <summary>A view into the world. Screen points are pixels, origin top-left, y down; z is the distance in front.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearClip = 0.3f, FarClip = 1000f;
    /// <summary>Normalised viewport: x, y from the top-left, width and height, 0..1.</summary>
    public Rect Viewport = new(0, 0, 1, 1);
    public float Depth;
    public CameraClear ClearFlags = CameraClear.Skybox;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);
    public bool Orthographic;
    public float OrthographicSize = 5f;
    /// <summary>Layers drawn (bit per layer).</summary>
    public int CullingMask = -1;
    /// <summary>When set, the camera draws into this texture (e.g. a mini-map) instead of the screen.</summary>
    public RenderTexture? TargetTexture;
    /// <summary>Draws only the city's plain layer and the coarsest level of moving models (a map view).</summary>
    public bool DrawSimplified;
    /// <summary>A render-texture camera draws every this many frames (its texture keeps the picture in between).</summary>
    public int RenderInterval = 1;

    public static Camera? Main
    {
        get
        {
            var cams = RenderRegistry.Of(GameEngine.Current).Cameras;
            Camera? best = null;
            foreach (var c in cams) if (c.CompareTag("MainCamera") && (best == null || c.Depth > best.Depth)) best = c;
            if (best != null) return best;
            foreach (var c in cams) if (c.TargetTexture == null && (best == null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Of(GameEngine.Current).Cameras;

    public override void OnEnable() => RenderRegistry.Of(GameEngine.Current).Cameras.Add(this);
    public override void OnDisable() => RenderRegistry.Of(GameEngine.Current).Cameras.Remove(this);

    Rect PixelRect => TargetTexture != null
        ? new Rect(0, 0, TargetTexture.Width, TargetTexture.Height)
        : new Rect(Viewport.X * Screen.Width, Viewport.Y * Screen.Height, Viewport.Width * Screen.Width, Viewport.Height * Screen.Height);

    public float Aspect { get { var r = PixelRect; return r.Height > 0 ? r.Width / r.Height : 1f; } }

    /// <summary>World to view space, left-handed: +Z in front of the camera.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var inv);
            return inv;
        }
    }

    /// <summary>A world point on the screen: pixels (top-left origin) and the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCamera);
        var r = PixelRect;
        float x, y;
        if (Orthographic)
        {
            x = v.X / (OrthographicSize * Aspect); y = v.Y / OrthographicSize;
        }
        else
        {
            float f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad / 2);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            x = v.X * f / Aspect / z; y = v.Y * f / z;
        }
        return new Vector3(r.X + (x + 1) / 2 * r.Width, r.Y + (1 - (y + 1) / 2) * r.Height, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var r = PixelRect;
        return new Vector3((s.X - r.X) / r.Width, 1 - (s.Y - r.Y) / r.Height, s.Z);
    }

    /// <summary>A ray from the camera through a screen pixel.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float x = (screen.X - r.X) / r.Width * 2 - 1, y = 1 - (screen.Y - r.Y) / r.Height * 2;
        if (Orthographic)
        {
            var o = Transform.TransformPoint(new Vector3(x * OrthographicSize * Aspect, y * OrthographicSize, 0));
            return (o, Transform.Forward);
        }
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2);
        var dir = Transform.TransformDirection(Vector3.Normalize(new Vector3(x * t * Aspect, y * t, 1)));
        return (Transform.Position, dir);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (o, d) = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Orthographic ? screen.Z : screen.Z / MathF.Max(1e-6f, Vector3.Dot(d, Transform.Forward));
        return o + d * along;
    }
}

/// <summary>A texture a camera draws into; the host keeps the pixels on the GPU.</summary>
public sealed class RenderTexture
{
    public readonly int Width, Height;
    public RenderTexture(int width, int height) { Width = Math.Max(1, width); Height = Math.Max(1, height); }
}

public enum LightType { Directional, Point, Spot }

public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    public bool Shadows = true;

    public override void OnEnable() => RenderRegistry.Of(GameEngine.Current).Lights.Add(this);
    public override void OnDisable() => RenderRegistry.Of(GameEngine.Current).Lights.Remove(this);
}

/// <summary>Fog, ambient light and sky: one set per engine.</summary>
public static class RenderSettings
{
    static EngineState S => GameEngine.State;
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }
    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
    /// <summary>The sky: a gradient from horizon to zenith, turned by <see cref="SkyRotation"/> degrees.</summary>
    public static Color SkyTop { get => S.SkyTop; set => S.SkyTop = value; }
    public static Color SkyHorizon { get => S.SkyHorizon; set => S.SkyHorizon = value; }
    public static float SkyRotation { get => S.SkyRotation; set => S.SkyRotation = value; }
    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }
    /// <summary>Soft dark spots on the ground under people, vehicles and loose props.</summary>
    public static bool ContactShadows { get => S.ContactShadows; set => S.ContactShadows = value; }
    /// <summary>Smoothed edges of the 3D picture (the interface is never smoothed); the window follows it every frame.</summary>
    public static bool EdgeSmoothing { get => S.EdgeSmoothing; set => S.EdgeSmoothing = value; }
    /// <summary>Stored choice of smooth edges (1 on, 0 off); files from before the smoothing pass, when it chose a
    /// multisampled window, keep their meaning of on or off.</summary>
    public const string AntiAliasingPref = "Settings.AntiAliasing";
}

public enum CursorLock { None, Locked, Confined }

/// <summary>The window's size in pixels and the display state, set by the host.</summary>
public static class Screen
{
    static EngineState S => GameEngine.State;
    public static int Width { get => S.ScreenWidth; set => S.ScreenWidth = value; }
    public static int Height { get => S.ScreenHeight; set => S.ScreenHeight = value; }
    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }
    public static float Dpi { get => S.Dpi; set => S.Dpi = value; }
    /// <summary>Set by the host from a changed <see cref="FullScreen"/>, size or vsync request.</summary>
    public static bool VSync { get => S.VSync; set => S.VSync = value; }
    public static int RequestedWidth { get => S.RequestedWidth; set => S.RequestedWidth = value; }
    public static int RequestedHeight { get => S.RequestedHeight; set => S.RequestedHeight = value; }
    /// <summary>Asks the host for another window size.</summary>
    public static void SetResolution(int width, int height, bool fullScreen) { RequestedWidth = width; RequestedHeight = height; FullScreen = fullScreen; }
}

public static class Cursor
{
    public static CursorLock LockState { get => GameEngine.State.CursorLock; set => GameEngine.State.CursorLock = value; }
    public static bool Visible { get => GameEngine.State.CursorVisible; set => GameEngine.State.CursorVisible = value; }
}
