using Raylib_cs;

namespace Throng.Desktop.Rendering;

/// <summary>
/// Blob shadows: a flat disc under each shadow caster, darkest in the middle and fading to nothing
/// at the rim, so that a crowd reads as standing on the ground without a shadow-map pass.
/// </summary>
public sealed class ShadowShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragOffset;
        void main()
        {
            fragOffset = vertexPosition.xz;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragOffset;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragOffset);
            float alpha = strength * (1.0 - smoothstep(0.2, 1.0, r));
            finalColor = vec4(0.05, 0.05, 0.1, alpha);
        }
        """;

    public Shader Shader { get; }
    public Material Material { get; }

    public unsafe ShadowShader(float strength = 0.55f)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "strength"), strength, ShaderUniformDataType.Float);
        Shader = shader;
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        Material = material;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
