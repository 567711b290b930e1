using System.Numerics;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// The shader of opaque world geometry drawn through the batch: a directional light with ambient fill and a
/// soft highlight. Vertices carry world-space positions and normals, the albedo as vertex colour, and in the
/// first texture coordinate how much light applies (1 lit, 0 flat colour), so lit, unlit and toon surfaces
/// share one batch and one draw call.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragLit;
        void main()
        {
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragLit = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragLit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewDir;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDir;
            float diffuse = max(dot(n, toLight), 0.0);
            // A little sky light from above keeps faces turned away from the sun from going muddy.
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = ambientColor * (0.8 + 0.35 * sky) + lightColor * diffuse;
            vec3 h = normalize(toLight + viewDir);
            float highlight = pow(max(dot(n, h), 0.0), 48.0) * 0.22 * step(0.0, diffuse);
            vec3 lit = fragColor.rgb * light + vec3(highlight) * lightColor;
            finalColor = vec4(mix(fragColor.rgb, lit, fragLit), fragColor.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _viewDir;

    public LitShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _viewDir = Raylib.GetShaderLocation(_shader, "viewDir");
    }

    public Shader Shader => _shader;

    /// <summary>Sets the light for the next draws: directions in world space, unit length.</summary>
    public void SetLight(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 toViewer)
    {
        Raylib.SetShaderValue(_shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _viewDir, toViewer, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
