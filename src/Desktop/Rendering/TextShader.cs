using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Draws glyphs from the font atlas with their outline in the same pass: the outline is the glyph grown by sampling
/// around each pixel. Per vertex: the fill colour, the outline colour in the normal, and in the second texture
/// coordinate the outline width in atlas pixels and its opacity (so glyphs go through a <see cref="DynamicMesh"/>).
/// </summary>
internal sealed unsafe class TextShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec3 outlineColor;
        flat out vec2 outline;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            outlineColor = vertexNormal;
            outline = vertexTexCoord2;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 outlineColor;
        flat in vec2 outline;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec2 size = vec2(textureSize(texture0, 0));
            vec2 dx = dFdx(fragTexCoord * size);
            vec2 dy = dFdy(fragTexCoord * size);
            float lod = max(0.0, 0.5 * log2(max(dot(dx, dx), dot(dy, dy))));
            float a = textureLod(texture0, fragTexCoord, lod).a;
            if (outline.x <= 0.0)
            {
                finalColor = vec4(fragColor.rgb, a * fragColor.a);
                return;
            }

            // Two rings of eight taps: the glyph grown by the outline width, without gaps for the widths allowed.
            const vec2 dirs[8] = vec2[8](vec2(1.0, 0.0), vec2(0.7071, 0.7071), vec2(0.0, 1.0), vec2(-0.7071, 0.7071),
                vec2(-1.0, 0.0), vec2(-0.7071, -0.7071), vec2(0.0, -1.0), vec2(0.7071, -0.7071));
            vec2 reach = vec2(outline.x) / size;
            float o = a;
            for (int i = 0; i < 8; i++)
            {
                o = max(o, textureLod(texture0, fragTexCoord + dirs[i] * reach, lod).a);
                o = max(o, textureLod(texture0, fragTexCoord + dirs[i] * reach * 0.5, lod).a);
            }

            finalColor = vec4(mix(outlineColor, fragColor.rgb, a), max(a * fragColor.a, o * outline.y));
        }
        """;

    private Material _material;

    public TextShader(Texture2D fontTexture)
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = fontTexture;
    }

    public Shader Shader { get; }

    public Material Material => _material;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
