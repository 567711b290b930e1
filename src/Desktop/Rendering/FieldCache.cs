using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// An off-screen picture of the parts of the world that stand still, with their depth: drawn once into a colour
/// texture and a depth texture, then laid under each frame by one screen quad that writes both, so what moves is
/// drawn over it and hidden behind it exactly as if everything had been drawn that frame. A quad rather than a
/// framebuffer blit: with software GL a blit into the window runs on the calling thread, while the quad is
/// rasterised by the driver's threads alongside the rest of the frame. The picture reaches <see cref="Margin"/>
/// pixels beyond the window on every side, so it can also serve a view moved by whole pixels for a moment (a screen
/// shake): laid shifted, it shows what drawing everything from the moved view would.
/// </summary>
internal sealed unsafe partial class FieldCache : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The colour is written opaque: the picture was cleared to the background, so every pixel is final; blending
    // left less than full alpha where translucent sprites were drawn into it.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
            gl_FragDepth = texture(depthTexture, fragTexCoord).r;
        }
        """;

    /// <summary>Pixels the picture reaches beyond the window on each side.</summary>
    public const int Margin = 16;

    private readonly Shader _shader;
    private readonly int _depthLocation;
    private RenderTexture2D _target;
    private bool _scissored;

    public FieldCache()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _depthLocation = Raylib.GetShaderLocation(_shader, "depthTexture");
    }

    /// <summary>The width of the window the picture serves, in pixels (the picture is wider by two margins).</summary>
    public int Width => _target.Texture.Width - (2 * Margin);

    /// <summary>The height of the window the picture serves, in pixels.</summary>
    public int Height => _target.Texture.Height - (2 * Margin);

    /// <summary>Makes the picture serve a window of <paramref name="width"/> x <paramref name="height"/>; false when it already did.</summary>
    public bool Resize(int width, int height)
    {
        if (_target.Id != 0 && Width == width && Height == height)
        {
            return false;
        }

        Unload();
        width += 2 * Margin;
        height += 2 * Margin;
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);

        if (!Rlgl.FramebufferComplete(fbo))
        {
            throw new InvalidOperationException("The off-screen field picture could not be set up.");
        }

        Rlgl.DisableFramebuffer();
        RenderCounters.TextureUploaded();
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        return true;
    }

    /// <summary>Starts drawing into the picture, cleared to <paramref name="background"/>.</summary>
    public void BeginDraw(Raylib_cs.Color background)
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(background);
    }

    /// <summary>
    /// Starts drawing into the rectangle of the picture at <paramref name="x"/>, <paramref name="y"/> (pixels from the
    /// picture's top left, margin included), <paramref name="width"/> x <paramref name="height"/>, cleared to <paramref name="background"/>; the
    /// rest of the picture is left as it is until <see cref="EndDraw"/>.
    /// </summary>
    public void BeginDraw(Raylib_cs.Color background, int x, int y, int width, int height)
    {
        Raylib.BeginTextureMode(_target);
        Raylib.BeginScissorMode(x, y, width, height);
        _scissored = true;
        Raylib.ClearBackground(background);
    }

    public void EndDraw()
    {
        if (_scissored)
        {
            _scissored = false;
            Raylib.EndScissorMode();
        }

        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Clears the screen to <paramref name="background"/> and lays the picture over all of it, colour and depth, as
    /// seen from a view moved <paramref name="right"/> and <paramref name="up"/> whole pixels (at most
    /// <see cref="Margin"/>) from the picture's own; call first in the frame, outside the 3D mode.
    /// </summary>
    public void Composite(Raylib_cs.Color background, int right = 0, int up = 0)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(background);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _depthLocation, _target.Depth);

        // Render textures are stored bottom up: the source rectangle's negative height flips it, so its y counts
        // from the bottom. A view moved right shows the picture further right; one moved up, further up.
        var left = Margin + right;
        var bottom = Margin + up;
        Raylib.DrawTexturePro(
            _target.Texture,
            new Rectangle(left, bottom, Width, -Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();

        // Handed to the rasteriser at once: with software GL its threads lay the picture (every pixel of the window)
        // while this thread builds the rest of the frame, instead of all of it waiting for the present.
        Flush();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void Flush();

    private void Unload()
    {
        if (_target.Id == 0)
        {
            return;
        }

        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Texture.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);

        _target = default;
    }

    public void Dispose()
    {
        Unload();
        Raylib.UnloadShader(_shader);
    }
}
