using System.Numerics;
using Platform.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OpenCity.Desktop;

/// <summary>
/// Smooth edges without a multisampled window: the screen's 3D views are drawn into a texture of the window's size,
/// which is then copied to the screen through a shader that softens the stair steps along high-contrast edges (one
/// pass: five unfiltered reads everywhere, four filtered ones more where an edge is found). The interface is painted afterwards, straight
/// to the screen, so text stays crisp. Switched per frame; the texture follows the window's size.
/// </summary>
public sealed class EdgeSmoothing : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            // the edge test reads whole texels without filtering (much cheaper in software GL); the quad covers the
            // texture pixel for pixel, so the fragment's position is its texel
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 centre = texelFetch(texture0, p, 0).rgb;
            float lc = luma(centre);
            float ltl = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float ltr = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lbl = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lbr = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lo = min(lc, min(min(ltl, ltr), min(lbl, lbr)));
            float hi = max(lc, max(max(ltl, ltr), max(lbl, lbr)));
            // no edge where the brightness around spans less than a twelfth of the brightest (or very little at all)
            if (hi - lo < max(0.03, hi * 0.083)) { finalColor = vec4(centre, 1.0); return; }

            // the brightness falls across the edge: blur along it, perpendicular to that fall
            vec2 along = vec2((lbl + lbr) - (ltl + ltr), (ltl + lbl) - (ltr + lbr));
            // a nearly straight edge (one component small) is followed further, up to eight texels each way
            float damp = max((ltl + ltr + lbl + lbr) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(along.x), abs(along.y)) + damp);
            along = clamp(along * scale, vec2(-8.0), vec2(8.0)) * texel;

            vec3 near = 0.5 * (texture(texture0, uv - along * 0.1667).rgb + texture(texture0, uv + along * 0.1667).rgb);
            vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
            // the wide average crossed into another surface when its brightness left the neighbourhood's range
            float lw = luma(wide);
            finalColor = vec4((lw < lo || lw > hi) ? near : wide, 1.0);
        }
        """;

    Shader shader;
    readonly bool usable;
    readonly int texelLoc;
    RenderTexture2D target;
    int width, height;
    bool drawing;
    int failedW, failedH;

    /// <summary>Whether the next frames go through the pass (the player's setting, read each frame).</summary>
    public bool Enabled;
    /// <summary>Whether this frame's world went into the texture (set by <see cref="Begin"/>, cleared by <see cref="Present"/>).</summary>
    public bool Drawing => drawing;
    /// <summary>Whether the last presented frame's world was smoothed, and at what size ("off" when not), for the state report.</summary>
    public string LastFrame => lastSmoothed ? $"{width}x{height}" : "off";
    bool lastSmoothed;

    public EdgeSmoothing()
    {
        shader = LoadShaderFromMemory(null, Fragment);
        usable = IsShaderValid(shader);
        if (!usable) { Log.Warning("The edge-smoothing shader did not compile: edges stay as drawn."); return; }
        texelLoc = GetShaderLocation(shader, "texel");
    }

    /// <summary>Redirects the screen's drawing into the texture when the pass is on: the renderer calls this before
    /// the first screen view (after the views that draw into their own textures). Returns whether it did.</summary>
    public bool Begin()
    {
        if (drawing) return true;
        if (!Enabled || !usable) return false;
        int w = Math.Max(1, GetScreenWidth()), h = Math.Max(1, GetScreenHeight());
        if (w == failedW && h == failedH) return false;
        if (w != width || h != height || target.Id == 0)
        {
            if (target.Id != 0) UnloadRenderTexture(target);
            target = LoadRenderTexture(w, h);
            if (!IsRenderTextureValid(target))
            {
                // straight to the screen at this size rather than trying again every frame
                failedW = w; failedH = h; target = default; width = height = 0;
                Log.Warning($"No {w} x {h} texture for the edge smoothing: edges stay as drawn.");
                return false;
            }
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            SetTextureWrap(target.Texture, TextureWrap.Clamp);
            width = w; height = h;
        }
        BeginTextureMode(target);
        drawing = true;
        return true;
    }

    /// <summary>Copies this frame's world to the screen through the smoothing shader (nothing when it was drawn straight there).</summary>
    public void Present()
    {
        lastSmoothed = drawing;
        if (!drawing) return;
        drawing = false;
        EndTextureMode();
        SetShaderValue(shader, texelLoc, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        BeginShaderMode(shader);
        // every pixel is replaced, so reading the screen back to blend is wasted work
        Rlgl.DisableColorBlend();
        // a render texture is stored bottom row first: read it upside down
        DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (target.Id != 0) UnloadRenderTexture(target);
        if (usable) UnloadShader(shader);
    }
}
