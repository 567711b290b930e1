using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Vertex colours and nothing else: for unlit and toon surfaces (their colour is worked out per vertex on the CPU)
/// and outline shells. It gives the same pixels as the lit shader with no light applied, or the default shader
/// with a white texel, without their per-pixel light maths or texture read, which the software rasteriser
/// pays for on every fragment.
/// </summary>
internal sealed class FlatShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader _shader;
    private Material _material;

    public FlatShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public Material Material => _material;

    public void Dispose() => Raylib.UnloadShader(_shader);
}
