using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// Rain falling around the camera in one draw: every drop sits in a buffer uploaded once, and the vertex shader
/// moves it with the time, keeps it in a box that travels with the eye (a drop that leaves one side comes back in
/// at the other), stretches it into a thin streak a pixel wide and fades it into the fog. Nothing is sent per
/// drop and nothing allocated per frame.
/// </summary>
public sealed unsafe class FallingRain : IDisposable
{
    public const int Capacity = 6000;
    private const float Below = 6f;
    private const float Above = 16f;
    private const float StreakLength = 0.55f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;   // where the drop sits in its box, -1..1 across, 0..1 up
        in vec2 vertexTexCoord;   // which end of the streak (0 top, 1 bottom), which side (-1, 1)
        in vec3 vertexNormal;     // x: the drop's own speed
        uniform mat4 mvp;
        uniform vec3 eye;
        uniform vec3 box;         // half width, height, half depth
        uniform float below;
        uniform float fallen;     // metres fallen at unit speed since the rain began
        uniform vec3 streak;
        uniform vec4 dropColor;
        uniform float fogDensity;
        uniform vec2 viewport;
        uniform float clear;      // no drop nearer the eye than this across the ground (a cab's roof)
        out vec4 shade;
        void main()
        {
            float speed = vertexNormal.x;
            vec3 size = vec3(2.0 * box.x, box.y, 2.0 * box.z);
            // Fixed in the world, falling and slanting a little as if blown.
            vec3 home = vertexPosition * vec3(box.x, box.y, box.z) - vec3(0.12, 1.0, 0.05) * fallen * speed;
            vec3 start = eye - vec3(box.x, below, box.z);
            vec3 top = start + mod(home - start, size);
            vec3 bottom = top + streak * speed;
            vec4 a = mvp * vec4(top, 1.0);
            vec4 b = mvp * vec4(bottom, 1.0);
            vec2 off = top.xz - eye.xz;
            if (a.w < 0.05 || b.w < 0.05 || dot(off, off) < clear * clear)
            {
                gl_Position = vec4(2.0, 2.0, 2.0, 1.0);
                shade = vec4(0.0);
                return;
            }
            // A pixel wide across its own direction on screen.
            vec2 pa = a.xy / a.w * viewport;
            vec2 pb = b.xy / b.w * viewport;
            vec2 along = pb - pa;
            vec2 across = length(along) > 1e-4 ? normalize(vec2(-along.y, along.x)) : vec2(1.0, 0.0);
            vec4 p = vertexTexCoord.x > 0.5 ? b : a;
            p.xy += across * (0.5 * vertexTexCoord.y) / viewport * p.w;
            float d = length(top - eye) * fogDensity;
            shade = vec4(dropColor.rgb, dropColor.a * vertexTexCoord.x * exp(-d * d));
            gl_Position = p;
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

    private Shader shader;
    private int eyeAt, boxAt, belowAt, fallenAt, streakAt, colorAt, fogAt, viewportAt, clearAt;
    private Material material;
    private Mesh mesh;
    private bool loaded;
    private bool uploaded;
    private int uploadedCount = -1;
    private float fallen;

    /// <summary>False when the shader did not compile (the rain then stays away).</summary>
    public bool Valid { get; private set; } = true;

    /// <summary>Compiles the shader; done when the first rain falls, so a start without rain never waits for it.</summary>
    private void Load()
    {
        loaded = true;
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Raylib.IsShaderValid(shader);
        eyeAt = Raylib.GetShaderLocation(shader, "eye");
        boxAt = Raylib.GetShaderLocation(shader, "box");
        belowAt = Raylib.GetShaderLocation(shader, "below");
        fallenAt = Raylib.GetShaderLocation(shader, "fallen");
        streakAt = Raylib.GetShaderLocation(shader, "streak");
        colorAt = Raylib.GetShaderLocation(shader, "dropColor");
        fogAt = Raylib.GetShaderLocation(shader, "fogDensity");
        viewportAt = Raylib.GetShaderLocation(shader, "viewport");
        clearAt = Raylib.GetShaderLocation(shader, "clear");
        material = Raylib.LoadMaterialDefault();
        if (Valid) material.Shader = shader;
    }

    /// <summary>Moves and draws the drops; call in 3D mode, after everything opaque.</summary>
    /// <param name="tint">The weather's tint over the picture, applied to the drops' colour as to the rest.</param>
    public void Draw(AtmosphericRainFilter filter, Vector3 eye, float deltaTime, bool day, float fogDensity, Vector4 tint, int width, int height)
    {
        if (!loaded) Load();
        if (!Valid) return;
        var count = Math.Clamp(filter.Drops, 0, Capacity);
        if (count == 0) return;
        if (count != uploadedCount) Upload(count);
        fallen += filter.FallSpeed * deltaTime;
        // Past the fog's reach the drops would be lost anyway: keep the box inside it.
        var radius = MathF.Min(MathF.Max(2f, filter.Radius), Fog.Reach(fogDensity));
        var box = new Vector3(radius, Below + Above, radius);
        var below = Below;
        var streak = new Vector3(0.12f, -1f, 0.05f) * StreakLength;
        var c = day ? new Color(200, 208, 220, 150) : new Color(150, 160, 185, 130);
        c = SkyPainter.Tinted(c, tint);
        var color = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        var viewport = new Vector2(width / 2f, height / 2f);
        var f = fallen;
        Raylib.SetShaderValue(shader, eyeAt, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, boxAt, &box, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, belowAt, &below, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, fallenAt, &f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, streakAt, &streak, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, colorAt, &color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, fogAt, &fogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, viewportAt, &viewport, ShaderUniformDataType.Vec2);
        var clear = filter.ClearRadius;
        Raylib.SetShaderValue(shader, clearAt, &clear, ShaderUniformDataType.Float);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Builds the buffer of drops: four corners a streak, placed at random in the unit box.</summary>
    private void Upload(int count)
    {
        if (uploaded) Raylib.UnloadMesh(mesh);
        var random = new Random(5);
        mesh = new Mesh(count * 4, count * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var positions = new Span<float>(mesh.Vertices, count * 12);
        var ends = new Span<float>(mesh.TexCoords, count * 8);
        var speeds = new Span<float>(mesh.Normals, count * 12);
        var indices = new Span<ushort>(mesh.Indices, count * 6);
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble(), (float)random.NextDouble() * 2 - 1);
            var speed = 0.8f + (float)random.NextDouble() * 0.4f;
            for (var k = 0; k < 4; k++)
            {
                var v = i * 4 + k;
                positions[v * 3] = at.X;
                positions[v * 3 + 1] = at.Y;
                positions[v * 3 + 2] = at.Z;
                ends[v * 2] = k < 2 ? 0 : 1;
                ends[v * 2 + 1] = k is 0 or 3 ? -1 : 1;
                speeds[v * 3] = speed;
                speeds[v * 3 + 1] = 0;
                speeds[v * 3 + 2] = 0;
            }
            var first = (ushort)(i * 4);
            indices[i * 6] = first;
            indices[i * 6 + 1] = (ushort)(first + 1);
            indices[i * 6 + 2] = (ushort)(first + 2);
            indices[i * 6 + 3] = first;
            indices[i * 6 + 4] = (ushort)(first + 2);
            indices[i * 6 + 5] = (ushort)(first + 3);
        }
        Raylib.UploadMesh(ref mesh, false);
        uploaded = true;
        uploadedCount = count;
    }

    public void Dispose()
    {
        if (uploaded) Raylib.UnloadMesh(mesh);
        if (!loaded) return;
        Raylib.UnloadMaterial(material);
        if (!Valid) Raylib.UnloadShader(shader);
    }
}
