using System.Numerics;
using Raylib_cs;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D view: vertex colours lit by one directional light and a sky-tinted ambient term,
/// then fogged and tinted by the weather, all per vertex (faces are flat and the city's quads are kept short,
/// so it looks the same as per pixel, and llvmpipe's fragment work is a copy of the colour). Vertices without a
/// normal glow: they skip the light (a mesh drawn as emissive is uploaded that way).
/// </summary>
public sealed unsafe class WorldShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec4 tint;
        out vec4 shade;
        void main()
        {
            float glow = step(dot(vertexNormal, vertexNormal), 1e-6);
            vec3 n = normalize(mat3(matNormal) * (vertexNormal + vec3(0.0, glow, 0.0)));
            float sun = max(dot(n, -lightDir), 0.0);
            // Faces turned up catch more of the sky than walls do.
            vec3 sky = ambient * (0.78 + 0.22 * n.y);
            vec3 lit = vertexColor.rgb * (sky + lightColor * sun);
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            float d = length(world - viewPos) * fogDensity;
            vec3 fogged = mix(fogColor, mix(lit, vertexColor.rgb, glow), exp(-d * d));
            // The weather's tint over everything, as a darkening layer over the picture would give.
            shade = vec4(mix(fogged, tint.rgb, tint.a), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
        }
        """;

    private readonly int lightDir, lightColor, ambient, viewPos, fogColor, fogDensity, tint;

    public WorldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Raylib.IsShaderValid(Shader);
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambient");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        tint = Raylib.GetShaderLocation(Shader, "tint");
        Material = Raylib.LoadMaterialDefault();
        if (Valid) Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Material Material;
    public bool Valid { get; }

    /// <summary>Light, ambient, fog, tint (colour and strength) and eye of this frame.</summary>
    public void SetFrame(Vector3 toLight, Vector3 light, Vector3 ambientLight, Vector3 eye, Vector3 fog, float density, Vector4 tintColor)
    {
        if (!Valid) return;
        Set(lightDir, toLight);
        Set(lightColor, light);
        Set(ambient, ambientLight);
        Set(viewPos, eye);
        Set(fogColor, fog);
        var d = density;
        Raylib.SetShaderValue(Shader, fogDensity, &d, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, tint, &tintColor, ShaderUniformDataType.Vec4);
    }

    private void Set(int location, Vector3 v) => Raylib.SetShaderValue(Shader, location, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // Unloads our shader with it; the default texture stays raylib's.
        Raylib.UnloadMaterial(Material);
        if (!Valid) Raylib.UnloadShader(Shader);
    }
}
