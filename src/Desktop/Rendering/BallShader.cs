using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Draws a ball and its outline as one quad from <see cref="BallSprites"/>: the vertex colour tints the lit grey,
/// the highlight is added in white, and the vertex normal carries the outline colour for the ring (so the quads go
/// through a <see cref="DynamicMesh"/>, which keeps normals as written).
/// </summary>
internal sealed unsafe class BallShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec3 outlineColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            outlineColor = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 outlineColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec3 body = fragColor.rgb * t.r + vec3(t.g);
            finalColor = vec4(mix(outlineColor, body, t.b), t.a * fragColor.a);
        }
        """;

    private Material _material;

    public BallShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>A material drawing with this shader and the given ball texture.</summary>
    public Material MaterialFor(Texture2D texture)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        return _material;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
