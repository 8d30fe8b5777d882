using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OpenCity.Desktop;

/// <summary>
/// One compiled variant of the lit shader and its uniform locations and last values (unchanged ones are not sent
/// again). Two variants: the plain one, and one that dissolves detail near its draw distance; only the second
/// can discard pixels, which would cost the plain one llvmpipe's early depth test.
/// </summary>
sealed unsafe class LitProgram : IDisposable
{
    public Shader Shader;
    public bool Own = true;
    public int LightDir, LightColor, Ambient, SkyAmbient, GroundAmbient, FogColor, FogDensity, FogFloor, Fade, ViewPos, Emission, Unlit, TexSt, GridOff, GridOn, GridOnAlt, GridLarge, GridSmall;
    public GridPattern? LastPattern;
    public Vector4 LastTexSt = new(float.NaN);
    public Vector3 LastEmission = new(float.NaN);
    public float LastUnlit = float.NaN, LastFade = float.NaN;

    public LitProgram(bool textured, bool fading, bool worldSpace = false)
    {
        Shader = LoadShaderFromMemory(Shaders.Vertex(textured, worldSpace), Shaders.Fragment(textured, fading, worldSpace));
        if (!IsShaderValid(Shader)) { Log.Warning("The lit shader did not compile; using raylib's default shader (unlit)."); Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }; Own = false; }
        LightDir = GetShaderLocation(Shader, "lightDir");
        LightColor = GetShaderLocation(Shader, "lightColor");
        Ambient = GetShaderLocation(Shader, "ambient");
        SkyAmbient = GetShaderLocation(Shader, "skyAmbient");
        GroundAmbient = GetShaderLocation(Shader, "groundAmbient");
        FogColor = GetShaderLocation(Shader, "fogColor");
        FogDensity = GetShaderLocation(Shader, "fogDensity");
        FogFloor = GetShaderLocation(Shader, "fogFloor");
        Fade = GetShaderLocation(Shader, "fade");
        ViewPos = GetShaderLocation(Shader, "viewPos");
        Emission = GetShaderLocation(Shader, "emission");
        Unlit = GetShaderLocation(Shader, "unlit");
        TexSt = GetShaderLocation(Shader, "texST");
        GridOff = GetShaderLocation(Shader, "gridOff");
        GridOn = GetShaderLocation(Shader, "gridOn");
        GridOnAlt = GetShaderLocation(Shader, "gridOnAlt");
        GridLarge = GetShaderLocation(Shader, "gridLarge");
        GridSmall = GetShaderLocation(Shader, "gridSmall");
    }

    /// <summary>Sends a grid pattern's colours and sizes when they are not the last ones sent.</summary>
    public void SetPattern(GridPattern? g)
    {
        if (g == null || ReferenceEquals(g, LastPattern)) return;
        LastPattern = g;
        SetShaderValue(Shader, GridOff, new Vector3(g.Off.R, g.Off.G, g.Off.B), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, GridOn, new Vector3(g.On.R, g.On.G, g.On.B), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, GridOnAlt, new Vector3(g.OnAlt.R, g.OnAlt.G, g.OnAlt.B), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, GridLarge, g.Large, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, GridSmall, g.Small, ShaderUniformDataType.Vec2);
    }

    public void Dispose() { if (Own) UnloadShader(Shader); }
}

static class Shaders
{
    // Lighting is worked out per vertex (llvmpipe runs the vertex stage on one thread, but a per-pixel light costs more
    // over a full screen); only the fog, which changes along big faces, is per pixel. Few values are passed from the
    // vertex to the pixel stage: each costs an interpolation per pixel.

    /// <summary>What every vertex stage reads: the mesh's attributes and the view's matrix.</summary>
    const string VertexInputs = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        """;

    /// <summary>The sun, the sky's and the ground's light, the eye, and whether the look glows.</summary>
    const string LightUniforms = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform float unlit;
        """;

    /// <summary>The light at a vertex of normal <c>n</c>, as <c>light</c>; <paramref name="glow"/> (0 to 1) lifts it to full.</summary>
    static string Light(string glow) => $$"""
            float diffuse = max(dot(n, -lightDir), 0.0);
            // the sky's colour from above, the ground's warmer bounce from below, blended by how the face turns
            vec3 amb = ambient * mix(groundAmbient, skyAmbient, 0.5 + 0.5 * n.y);
            vec3 light = mix(amb + lightColor * diffuse, vec3(1.0), {{glow}});
        """;

    /// <summary>
    /// The vertex stage. Textured (objects) passes the light and the texture coordinates apart; otherwise (merged
    /// chunks: colours in the vertices) it passes the lit colour only. World space (the dynamic batches: vertices
    /// placed on the CPU, texture placement and material colour in them) takes no model or normal matrix.
    /// </summary>
    public static string Vertex(bool textured, bool worldSpace = false) => worldSpace ? WorldVertex() : $$"""
        #version 330
        {{VertexInputs}}
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        {{LightUniforms}}
        out vec3 fragOffset;
        out vec4 fragColor;
        out vec2 fragUv;
        {{(textured ? "out vec3 fragLight;" : "")}}
        void main()
        {
            fragOffset = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;
        {{(textured ? """
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float glow = unlit;
        """ : """
            // merged chunks: glowing geometry comes with a zero normal
            float n2 = dot(vertexNormal, vertexNormal);
            vec3 n = vertexNormal * inversesqrt(max(n2, 1e-8));
            float glow = n2 < 0.25 ? 1.0 : unlit;
        """)}}
            {{Light("glow")}}
        {{(textured ? """
            fragUv = vertexTexCoord * texST.zw + texST.xy;
            fragColor = vertexColor;
            fragLight = light;
        """ : """
            // the light's brightness rides in alpha (chunks are opaque): grid patterns shade their dark cells with it
            fragColor = vec4(vertexColor.rgb * light, dot(light, vec3(0.3333)));
            fragUv = vertexTexCoord;
        """)}}
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The dynamic batches' vertex stage. Their objects are small, so the fog is worked out per vertex too: the
    /// pixel stage gets the lit colour and the share of it the fog leaves (in the texture coordinates' third value).
    /// </summary>
    static string WorldVertex() => $$"""
        #version 330
        {{VertexInputs}}
        {{LightUniforms}}
        uniform float fogDensity;
        uniform float fogFloor;
        out vec4 fragColor;
        out vec3 fragUv;
        void main()
        {
            vec3 offset = vertexPosition - viewPos;
            vec3 n = normalize(vertexNormal);
            {{Light("unlit")}}
            float f = clamp((exp(-fogDensity * fogDensity * dot(offset, offset)) - fogFloor) / (1.0 - fogFloor), 0.0, 1.0);
            fragUv = vec3(vertexTexCoord, f);
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    static string WorldFragment() => """
        #version 330
        in vec4 fragColor;
        in vec3 fragUv;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv.xy) * fragColor;
            finalColor = vec4(mix(fogColor, base.rgb + emission, fragUv.z), base.a);
        }
        """;

    /// <summary>The colour of a merged chunk's pixel: the lit vertex colour, or a rectangle of a grid pattern.</summary>
    static string ChunkColour() => $$"""
            vec4 base = vec4(fragColor.rgb, 1.0);
            vec3 lit = base.rgb;
            if (fragUv.x >= {{F(GridPattern.Marker)}})
            {
                // a grid pattern: which cell, where in it, and the grid's look
                float u = fragUv.x - {{F(GridPattern.Marker)}};
                float seed = floor(u / {{F(GridPattern.Span)}});
                float look = floor(fragUv.y / {{F(GridPattern.Span)}});
                vec2 at = vec2(u - seed * {{F(GridPattern.Span)}}, fragUv.y - look * {{F(GridPattern.Span)}});
                vec2 cell = floor(at);
                vec2 f = at - cell;
                float share = mod(look, 16.0) / 16.0;
                vec2 size = mod(floor(look / 16.0), 2.0) > 0.5 ? gridSmall : gridLarge;
                if (abs(f.x - 0.5) < size.x * 0.5 && f.y < size.y)
                {
                    float h = fract(sin(dot(cell + vec2(seed * 7.13, seed * 3.71), vec2(12.9898, 78.233))) * 43758.5453);
                    lit = h < share ? (look >= 32.0 ? gridOnAlt : gridOn) : gridOff * fragColor.a;
                }
            }
        """;

    static string F(float v) => v.ToString("0.0#####", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The pixel stage: the lit colour, then fog. Textured adds the texture, the material colour and emission
    /// (objects); fading dissolves detail with a 4x4 dither pattern on the way to its draw distance (only that
    /// variant can discard pixels, which would cost the others the early depth test). The fog works from the squared
    /// distance, so no square root is taken per pixel.
    /// </summary>
    public static string Fragment(bool textured, bool fading, bool worldSpace = false) => worldSpace ? WorldFragment() : $$"""
        #version 330
        in vec3 fragOffset;
        in vec4 fragColor;
        in vec2 fragUv;
        {{(textured ? "in vec3 fragLight;" : "")}}
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogFloor;
        uniform vec3 emission;
        uniform vec2 fade;
        uniform vec3 gridOff;
        uniform vec3 gridOn;
        uniform vec3 gridOnAlt;
        uniform vec2 gridLarge;
        uniform vec2 gridSmall;
        out vec4 finalColor;
        const float dither[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        void main()
        {
            float dist2 = dot(fragOffset, fragOffset);
        {{(fading ? """
            float dist = sqrt(dist2);
            if (dist > fade.x)
            {
                ivec2 p = ivec2(gl_FragCoord.xy) & 3;
                if ((dist - fade.x) / (fade.y - fade.x) > (dither[p.y * 4 + p.x] + 0.5) / 16.0) discard;
            }
        """ : "")}}
        {{(textured ? """
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 lit = base.rgb * fragLight + emission;
        """ : ChunkColour())}}
            // the fog reaches the fog colour at the view's end (where what is left falls to fogFloor)
            float f = clamp((exp(-fogDensity * fogDensity * dist2) - fogFloor) / (1.0 - fogFloor), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, lit, f), base.a);
        }
        """;
}
