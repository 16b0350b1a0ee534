using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The mesh shader: one directional light (lambert) over a sky/ground ambient, worked out at the
/// vertices, with distance fog towards the sky colour at every pixel, or at the vertices for the finely
/// divided round shapes. Meshes are always drawn instanced; each instance's colour rides in the
/// spare last column of its transform (an affine transform keeps 0, 0, 0 there), so a thousand
/// differently coloured runners are one draw call per mesh shape.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Lit at the vertices: the light is diffuse only, so a smooth mesh shades the same as lit per pixel,
    // and a pixel costs only its fog; a window of crowds is mostly pixels. The fog needs the distance at
    // the pixel itself where triangles are large (the ground is two triangles hundreds of metres wide);
    // on finely divided shapes it is worked out at the vertices too, and a pixel only copies its colour.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec3 fragLit;
        out vec3 fragWorld;
        float fogAt(vec3 world)
        {
            float fog = clamp((length(world - cameraPosition) - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            return fog * fog;
        }
        void main()
        {
            mat4 model = instanceTransform;
            vec3 color = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(model) * vertexNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            fragLit = color * (ambient + lightColor * diffuse);
        #ifdef FOG_AT_VERTICES
            fragLit = mix(fragLit, fogColor, fogAt(world.xyz));
        #endif
            fragWorld = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        in vec3 fragLit;
        in vec3 fragWorld;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
        #ifdef FOG_AT_VERTICES
            finalColor = vec4(fragLit, 1.0);
        #else
            float fog = clamp((length(fragWorld - cameraPosition) - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fragLit, fogColor, fog * fog), 1.0);
        #endif
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _cameraPosition;
    private readonly int _fogColor;
    private readonly int _fogStart;
    private readonly int _fogEnd;

    public Shader Shader { get; }
    public Material Material { get; }

    /// <param name="fogAtVertices">Works the fog out at the vertices, for shapes whose triangles are small.</param>
    public unsafe LitShader(bool fogAtVertices = false)
    {
        var header = fogAtVertices ? "#version 330\n#define FOG_AT_VERTICES\n" : "#version 330\n";
        var shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Shader = shader;
        _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        _cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogStart = Raylib.GetShaderLocation(shader, "fogStart");
        _fogEnd = Raylib.GetShaderLocation(shader, "fogEnd");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        Material = material;
    }

    /// <summary>Sets the light and the fog for the frame about to be drawn.</summary>
    public void SetScene(in SceneLighting lighting, Vector3 cameraPosition)
    {
        var direction = lighting.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(lighting.Direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lighting.LightColor * lighting.Intensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientSky, lighting.AmbientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientGround, lighting.AmbientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _cameraPosition, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, lighting.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogStart, lighting.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogEnd, lighting.FogEnd, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// An instance transform in Raylib's layout (the transpose of System.Numerics') carrying its
    /// colour (0..1 RGB) in the spare row.
    /// </summary>
    public static Matrix4x4 WithColor(in Matrix4x4 world, Vector3 color)
    {
        var instance = Matrix4x4.Transpose(world);
        instance.M41 = color.X;
        instance.M42 = color.Y;
        instance.M43 = color.Z;
        return instance;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The light and atmosphere a frame is drawn with.</summary>
public readonly record struct SceneLighting(
    Vector3 Direction,
    Vector3 LightColor,
    float Intensity,
    Vector3 AmbientSky,
    Vector3 AmbientGround,
    Vector3 FogColor,
    float FogStart,
    float FogEnd)
{
    public static SceneLighting Default { get; } = new(
        Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)),
        new Vector3(1f, 0.96f, 0.9f),
        0.85f,
        new Vector3(0.50f, 0.56f, 0.66f),
        new Vector3(0.30f, 0.27f, 0.25f),
        new Vector3(0.72f, 0.84f, 0.96f),
        35f,
        90f);
}
