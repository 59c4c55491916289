using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Rendering;

/// <summary>The one shader every primitive is drawn with: instanced, lit by the camera's sun and ambient, fogged
/// toward the horizon. Each instance's colour rides in the unused bottom row of its transform, so a whole shape
/// is one draw call with no second instance buffer; a model's vertices carry its parts' colours, which the
/// instance's tints.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    // PERF: lighting per vertex, fog per fragment: the faces are flat or finely curved, so it looks the same, and the
    // battle scene at 1280x720 with MSAA on llvmpipe ran at 102 fps against 79 lit per fragment.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform float ambient;
        uniform vec3 skyBottom;
        uniform vec3 viewPos;
        uniform float emissive;
        uniform vec3 sunColor;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 base = vec4(m[0][3], m[1][3], m[2][3], m[3][3]) * vertexColor;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // For rotation times scale, dividing by the squared axis lengths gives the inverse-transpose.
            mat3 a = mat3(m);
            vec3 invSq = vec3(1.0 / max(dot(a[0], a[0]), 1e-10), 1.0 / max(dot(a[1], a[1]), 1e-10), 1.0 / max(dot(a[2], a[2]), 1e-10));
            vec3 n = normalize(a * (vertexNormal * invSq));
            vec3 toSun = -lightDir;
            // Wrapped diffuse softens the terminator, as low-poly shapes read better with it.
            float diffuse = clamp((dot(n, toSun) + 0.25) / 1.25, 0.0, 1.0);
            // Sky light from above, a warm bounce from the ground below.
            vec3 hemi = mix(vec3(0.86, 0.84, 0.78), mix(skyBottom, vec3(1.0), 0.5), n.y * 0.5 + 0.5);
            vec3 sun = sunColor;
            vec3 v = normalize(viewPos - world.xyz);
            float shine = pow(max(dot(n, normalize(toSun + v)), 0.0), 24.0) * 0.08 * step(0.0, dot(n, toSun));
            vec3 lit = base.rgb * (ambient * 1.15 * hemi + diffuse * (1.05 - ambient * 0.55) * sun) + shine * sun;
            fragColor = vec4(mix(lit, base.rgb * 1.1, emissive), base.a);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The haze toward the horizon at a point of the world; needs the uniforms viewPos and fogRange.</summary>
    internal const string FogFunction = """

        float fogAt(vec3 p)
        {
            float fog = smoothstep(fogRange.x, fogRange.y, length(viewPos - p)) * 0.8;
            // Haze is thicker near the ground, as over a battlefield.
            return fog * clamp(1.15 - p.y / 90.0, 0.35, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec3 skyBottom;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec4 finalColor;
        """ + FogFunction + """

        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, skyBottom, fogAt(fragPosition)), fragColor.a);
        }
        """;

    private readonly int _lightDir, _ambient, _skyTop, _skyBottom, _viewPos, _fogRange, _emissive, _sunColor;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = IsShaderValid(Shader);
        InstanceLocation = GetShaderLocationAttrib(Shader, "instanceTransform");
        ColorLocation = GetShaderLocationAttrib(Shader, "vertexColor");
        MvpLocation = GetShaderLocation(Shader, "mvp");
        _lightDir = GetShaderLocation(Shader, "lightDir");
        _ambient = GetShaderLocation(Shader, "ambient");
        _skyTop = GetShaderLocation(Shader, "skyTop");
        _skyBottom = GetShaderLocation(Shader, "skyBottom");
        _viewPos = GetShaderLocation(Shader, "viewPos");
        _fogRange = GetShaderLocation(Shader, "fogRange");
        _emissive = GetShaderLocation(Shader, "emissive");
        _sunColor = GetShaderLocation(Shader, "sunColor");
    }

    public Shader Shader { get; }
    public int InstanceLocation { get; }
    /// <summary>Where a model's per-vertex colours come in; a plain shape's are left at white.</summary>
    public int ColorLocation { get; }
    public int MvpLocation { get; }
    public bool Valid { get; }

    public void SetFrame(Vector3 lightDirection, Vector3 sunColor, float ambient, Vector3 skyTop, Vector3 skyBottom, Vector3 viewPos, Vector2 fogRange)
    {
        SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _skyTop, skyTop, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _skyBottom, skyBottom, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        DrawCounters.StateChanges += 7;
    }

    /// <summary>How much particles glow rather than take the light.</summary>
    public const float ParticleGlow = 0.55f;

    /// <summary>The factor on a particle's colour that the vertex shader gives a vertex with normal
    /// <paramref name="n"/> (its faint shine left out), for particles drawn without it.</summary>
    public static Vector3 ParticleLight(Vector3 n, Vector3 lightDirection, Vector3 sun, float ambient, Vector3 skyBottom)
    {
        var diffuse = Math.Clamp((Vector3.Dot(n, -lightDirection) + 0.25f) / 1.25f, 0f, 1f);
        var hemi = Vector3.Lerp(new Vector3(0.86f, 0.84f, 0.78f), Vector3.Lerp(skyBottom, Vector3.One, 0.5f), n.Y * 0.5f + 0.5f);
        var lit = ambient * 1.15f * hemi + diffuse * (1.05f - ambient * 0.55f) * sun;
        return Vector3.Lerp(lit, new Vector3(1.1f), ParticleGlow);
    }

    public void SetEmissive(float k)
    {
        SetShaderValue(Shader, _emissive, k, ShaderUniformDataType.Float);
        DrawCounters.StateChanges++;
    }

    public void Dispose()
    {
        UnloadShader(Shader);
    }
}
