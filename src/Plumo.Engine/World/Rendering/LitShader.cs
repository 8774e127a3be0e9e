/*
 * Compiles the GLSL program that shades world meshes and feeds it its uniforms. The constructor
 * loads the program, looks up the uniform locations and puts the shader into a raylib material to
 * draw meshes with. Before drawing, SetScene supplies the light, ambient and eye position, and
 * SetMaterial the surface values. Both write into the one shared program, where values stay until
 * overwritten, so SetMaterial must run again whenever the surface changes.
 */
using System.Numerics;
using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// The world's shader: one directional light with a soft wrap, ambient light blended from sky to ground by the
/// surface's facing, a faint rim and a small highlight; emission adds its own colour. Windowed, main thread.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute and matrix names are raylib's defaults: raylib finds them by name at load and
    /// fills them when it draws a mesh, so renaming one breaks that link.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light direction is the way light travels, hence the negation. The wrap lets light reach
    /// past the edge: 1 facing the light, about 0.26 at a right angle, 0 once the dot product falls
    /// to -0.35. Ambient is all sky for a normal pointing up, all ground pointing down and half
    /// each sideways. A gloss of 0.25 gives a highlight power of 22 and strength of 0.15. Emission
    /// is added after the unlit mix, so unlit surfaces glow too.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float gloss;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toLight = -normalize(lightDir);
            vec3 toEye = normalize(viewPos - fragPosition);
            float wrap = clamp((dot(n, toLight) + 0.35) / 1.35, 0.0, 1.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
            // The highlight's power is the dearest step on a software rasteriser; without gloss it adds nothing.
            float spec = 0.0;
            if (gloss > 0.0) spec = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 8.0 + gloss * 56.0) * gloss * 0.6;
            vec3 lit = baseColor.rgb * (ambient + lightColor * wrap * 0.62) + (rim + spec) * lightColor;
            vec3 color = mix(lit, baseColor.rgb, unlit) + emission;
            finalColor = vec4(color, baseColor.a);
        }
        """;

    /// <summary>
    /// Looked up once by name; each string in the constructor must match a uniform in the fragment
    /// source, since a name that isn't found gives -1 and its value is never applied.
    /// </summary>
    private readonly int m_baseColor, m_emission, m_gloss, m_unlit, m_lightDir, m_lightColor, m_ambientSky,
        m_ambientGround, m_viewPos;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        m_baseColor = Raylib.GetShaderLocation(Shader, "baseColor");
        m_emission = Raylib.GetShaderLocation(Shader, "emission");
        m_gloss = Raylib.GetShaderLocation(Shader, "gloss");
        m_unlit = Raylib.GetShaderLocation(Shader, "unlit");
        m_lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        m_lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        m_ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        m_ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        m_viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        RaylibMaterial = Raylib.LoadMaterialDefault();
        RaylibMaterial.Shader = Shader;
    }

    public Shader Shader { get; }
    /// <summary>
    /// A field rather than a property because raylib's material is a struct: the constructor
    /// assigns its Shader member in place, which a property's returned copy wouldn't allow.
    /// </summary>
    public Raylib_cs.Material RaylibMaterial;

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPos)
    {
        Raylib.SetShaderValue(Shader, m_lightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_ambientSky, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_ambientGround, ambientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_viewPos, viewPos, ShaderUniformDataType.Vec3);
    }

    public void SetMaterial(Material material)
    {
        var c = material.FinalColor;
        Raylib.SetShaderValue(Shader, m_baseColor, c, ShaderUniformDataType.Vec4);
        // Zero is sent when emission is off, otherwise the glow of the previously set material
        // would carry over.
        var e = material.EmissionEnabled ? new Vector3(material.EmissionColor.X, material.EmissionColor.Y, material.EmissionColor.Z) : Vector3.Zero;
        Raylib.SetShaderValue(Shader, m_emission, e, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_gloss, material.Glossiness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, m_unlit, material.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // The material's maps belong to raylib's default material set-up; only the shader is ours.
        Raylib.UnloadShader(Shader);
    }
}
