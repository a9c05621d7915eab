using System.Numerics;
using Raylib_cs;

namespace Rockfall.Desktop.Window;

/// <summary>
/// The mesh shader: one directional light with a soft wrap past the shadow line, an ambient term, a faint highlight,
/// emission, and an optional tiled texture. No gamma step, so the painted colours stay bright and saturated.
/// It is compiled in four variants, lit or unlit, with or without a texture, and each draw takes the one it needs:
/// a software renderer runs the fragment program for every pixel of every layer on the CPU, so the big unlit
/// planes (sky, glows) and the untextured shapes must not pay for lighting or a texture fetch they do not show.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // A mesh drawn alone takes its matrices as uniforms. Many copies of one mesh in one draw (INSTANCED) bring the
    // same two matrices each, and their colour, which the fragment program then finds in the vertex colour (its
    // colDiffuse left white). The version line and the switch are put in front of this text.
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        in mat4 instanceNormal;
        in vec4 instanceColor;
        #define MVP instanceTransform
        #define NORMAL_MATRIX instanceNormal
        #define TINT instanceColor
        #else
        uniform mat4 mvp;
        uniform mat4 matNormal;
        #define MVP mvp
        #define NORMAL_MATRIX matNormal
        #define TINT vec4(1.0)
        #endif
        uniform vec4 uvTransform;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragNormal = (NORMAL_MATRIX * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor * TINT;
            gl_Position = MVP * vec4(vertexPosition, 1.0);
        }
        """;

    // The variant's switches are defined in front of this text.
    private const string FragmentBody = """
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewDir;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
        #ifdef UNLIT
            finalColor = vec4(base.rgb * (1.0 + emission), base.a);
        #else
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDir;
            float facing = dot(n, toLight);
            float direct = max(facing, 0.0);
            // Some light wraps past the shadow line so the dark side keeps its colour instead of going grey.
            float wrap = clamp((facing + 0.5) / 1.5, 0.0, 1.0);
            vec3 halfway = normalize(toLight - viewDir);
            // The highlight's 40th power by repeated squaring: the same value as pow(), without its exp and log.
            float s = max(dot(n, halfway), 0.0);
            float s2 = s * s;
            float s10 = s2 * s2 * s2 * s2 * s2;
            float s20 = s10 * s10;
            float shine = s20 * s20 * step(0.0, facing) * 0.22;
            vec3 light = ambient * 0.85 + lightColor * (0.5 * direct + 0.3 * wrap);
            finalColor = vec4(base.rgb * light + lightColor * shine + base.rgb * emission, base.a);
        #endif
        }
        """;

    /// <summary>One compiled variant and the values last sent to it.</summary>
    internal sealed class Variant
    {
        public readonly Shader Shader;
        public readonly bool Textured;
        private readonly int lightDir, lightColor, ambient, viewDir, emission, uvTransform;
        /// <summary>For the instanced variants: the texture and colour uniforms, and the copies' attributes (-1 when absent).</summary>
        public readonly int Texture0, ColDiffuse, InstanceTransform, InstanceNormal, InstanceColor;
        private float lastEmission = float.NaN;
        private Vector4 lastUv = new(float.NaN);

        public Variant(Shader shader, bool textured)
        {
            Shader = shader;
            Textured = textured;
            lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambient = Raylib.GetShaderLocation(shader, "ambient");
            viewDir = Raylib.GetShaderLocation(shader, "viewDir");
            emission = Raylib.GetShaderLocation(shader, "emission");
            uvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
            Texture0 = Raylib.GetShaderLocation(shader, "texture0");
            ColDiffuse = Raylib.GetShaderLocation(shader, "colDiffuse");
            InstanceTransform = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            InstanceNormal = Raylib.GetShaderLocationAttrib(shader, "instanceNormal");
            InstanceColor = Raylib.GetShaderLocationAttrib(shader, "instanceColor");
            unsafe
            {
                shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
                shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
                shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
                shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(shader, "texture0");
            }
        }

        public void SetLight(Vector3 direction, Vector3 color, Vector3 ambientColor, Vector3 view)
        {
            // The unlit variants have none of these: their locations are -1 and raylib skips them.
            if (lightDir < 0) return;
            Raylib.SetShaderValue(Shader, lightDir, direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, lightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ambient, ambientColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, viewDir, view, ShaderUniformDataType.Vec3);
        }

        public void SetMaterial(float emissionAmount, Vector2 offset, Vector2 scale)
        {
            if (emissionAmount != lastEmission) Raylib.SetShaderValue(Shader, emission, lastEmission = emissionAmount, ShaderUniformDataType.Float);
            if (!Textured) return;
            var uv = new Vector4(offset, scale.X, scale.Y);
            if (uv != lastUv) Raylib.SetShaderValue(Shader, uvTransform, lastUv = uv, ShaderUniformDataType.Vec4);
        }
    }

    // Indexed by VariantOf; the instanced ones alike, or null where the driver refused them.
    private readonly Variant[] variants;
    private readonly Variant[]? instanced;

    /// <summary>The index of the variant for a material: unlit or lit, textured or not.</summary>
    public static int VariantOf(bool unlit, bool textured) => (unlit ? 2 : 0) + (textured ? 1 : 0);

    private LitShader(Variant[] variants, Variant[]? instanced)
    {
        this.variants = variants;
        this.instanced = instanced;
    }

    /// <summary>True when copies of a mesh can be drawn many in one call.</summary>
    public bool CanInstance => instanced != null;

    /// <summary>Compiles the variants, or returns null (the caller draws with raylib's plain shader) when the driver refuses one.</summary>
    public static LitShader? Load()
    {
        var variants = LoadVariants(instanced: false);
        return variants == null ? null : new LitShader(variants, LoadVariants(instanced: true));
    }

    /// <summary>The four variants, single or instanced, or null (none kept) when the driver refuses one.</summary>
    private static Variant[]? LoadVariants(bool instanced)
    {
        var loaded = new Variant[4];
        for (var i = 0; i < loaded.Length; i++)
        {
            var unlit = i >= 2;
            var textured = (i & 1) != 0;
            var defines = "#version 330\n" + (unlit ? "#define UNLIT\n" : "") + (textured ? "#define TEXTURED\n" : "");
            var shader = Raylib.LoadShaderFromMemory("#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + VertexBody,
                defines + FragmentBody);
            var usable = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
            var v = usable ? new Variant(shader, textured) : null;
            // The unlit variants have no use for the normals: the driver drops that attribute.
            if (v != null && (!instanced || (v.InstanceTransform >= 0 && v.InstanceColor >= 0)))
            {
                loaded[i] = v;
                continue;
            }
            if (usable) Raylib.UnloadShader(shader);
            for (var k = 0; k < i; k++) Raylib.UnloadShader(loaded[k].Shader);
            return null;
        }
        return loaded;
    }

    /// <summary>The frame's light, in world terms.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambientColor, Vector3 view)
    {
        direction = Vector3.Normalize(direction);
        view = Vector3.Normalize(view);
        foreach (var v in variants) v.SetLight(direction, color, ambientColor, view);
        if (instanced != null)
            foreach (var v in instanced) v.SetLight(direction, color, ambientColor, view);
    }

    /// <summary>The instanced variant for a material, its values sent; only when <see cref="CanInstance"/>.</summary>
    public Variant SelectInstanced(bool isUnlit, bool textured, float emissionAmount, Vector2 offset, Vector2 scale)
    {
        var v = instanced![VariantOf(isUnlit, textured)];
        v.SetMaterial(emissionAmount, offset, scale);
        return v;
    }

    /// <summary>The variant for one renderer's material, its values sent (unchanged values are not sent again).</summary>
    public Shader Select(bool isUnlit, bool textured, float emissionAmount, Vector2 offset, Vector2 scale)
    {
        var v = variants[VariantOf(isUnlit, textured)];
        v.SetMaterial(emissionAmount, offset, scale);
        return v.Shader;
    }

    public void Dispose()
    {
        foreach (var v in variants) Raylib.UnloadShader(v.Shader);
        if (instanced != null)
            foreach (var v in instanced) Raylib.UnloadShader(v.Shader);
    }
}
