using System.Numerics;
using Raylib_cs;

namespace Rockfall.Desktop;

/// <summary>
/// The mesh shader: one directional light with a soft wrap past the shadow line, an ambient term, a faint highlight,
/// emission, and an optional tiled texture. No gamma step, so the painted colours stay bright and saturated.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewDir;
        uniform float emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDir;
            float facing = dot(n, toLight);
            float direct = max(facing, 0.0);
            // Some light wraps past the shadow line so the dark side keeps its colour instead of going grey.
            float wrap = clamp((facing + 0.5) / 1.5, 0.0, 1.0);
            vec3 halfway = normalize(toLight - viewDir);
            float shine = pow(max(dot(n, halfway), 0.0), 40.0) * step(0.0, facing) * 0.22;
            vec3 light = ambient * 0.85 + lightColor * (0.5 * direct + 0.3 * wrap);
            vec3 lit = base.rgb * light + lightColor * shine + base.rgb * emission;
            finalColor = vec4(mix(lit, base.rgb * (1.0 + emission), unlit), base.a);
        }
        """;

    private readonly int lightDir, lightColor, ambient, viewDir, emission, unlit, uvTransform;
    private float lastEmission = float.NaN, lastUnlit = float.NaN;
    private Vector4 lastUv = new(float.NaN);

    private LitShader(Shader shader)
    {
        Shader = shader;
        lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambient = Raylib.GetShaderLocation(shader, "ambient");
        viewDir = Raylib.GetShaderLocation(shader, "viewDir");
        emission = Raylib.GetShaderLocation(shader, "emission");
        unlit = Raylib.GetShaderLocation(shader, "unlit");
        uvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
            shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(shader, "texture0");
        }
    }

    public Shader Shader { get; }

    /// <summary>Compiles the shader, or returns null (the caller draws with raylib's plain shader) when the driver refuses it.</summary>
    public static LitShader? Load()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }
        return new LitShader(shader);
    }

    /// <summary>The frame's light, in world terms.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambientColor, Vector3 view)
    {
        Raylib.SetShaderValue(Shader, lightDir, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, ambientColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewDir, Vector3.Normalize(view), ShaderUniformDataType.Vec3);
    }

    /// <summary>One renderer's material values; unchanged values are not sent again.</summary>
    public void SetMaterial(float emissionAmount, bool isUnlit, Vector2 offset, Vector2 scale)
    {
        if (emissionAmount != lastEmission)
        {
            Raylib.SetShaderValue(Shader, emission, lastEmission = emissionAmount, ShaderUniformDataType.Float);
        }
        var u = isUnlit ? 1f : 0f;
        if (u != lastUnlit) Raylib.SetShaderValue(Shader, unlit, lastUnlit = u, ShaderUniformDataType.Float);
        var uv = new Vector4(offset, scale.X, scale.Y);
        if (uv != lastUv) Raylib.SetShaderValue(Shader, uvTransform, lastUv = uv, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
