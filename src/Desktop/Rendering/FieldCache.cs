using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// An off-screen picture of the parts of the world that stand still, with their depth: drawn once, then copied
/// under each frame, colour and depth, so what moves is drawn over it and hidden behind it exactly as if everything
/// had been drawn that frame. The copy is a framebuffer blit (for a software driver a plain memory copy, and it
/// replaces clearing the screen) when the picture's depth can be kept in the window's own depth format; if the
/// driver refuses that blit, one screen quad writes the colour and, from a depth texture, the depth.
/// </summary>
internal sealed unsafe partial class FieldCache : IDisposable
{
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlDepth24Stencil8 = 0x88F0;
    private const uint GlDepthComponent24 = 0x81A6;
    private const uint GlDepthStencilAttachment = 0x821A;
    private const uint GlDepthAttachment = 0x8D00;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlDepthBufferBit = 0x100;
    private const uint GlNearest = 0x2600;
    private const uint GlStencil = 0x1802;
    private const uint GlAttachmentStencilSize = 0x2217;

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

    private readonly Shader _shader;
    private readonly int _depthLocation;
    private RenderTexture2D _target;
    private uint _depthRenderbuffer;
    private bool _blit = true;
    private bool _blitChecked;

    public FieldCache()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _depthLocation = Raylib.GetShaderLocation(_shader, "depthTexture");
    }

    /// <summary>Whether the picture is copied with a framebuffer blit (else with a screen quad).</summary>
    public bool Blits => _blit;

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>Makes the picture <paramref name="width"/> x <paramref name="height"/>; false when it already was.</summary>
    public bool Resize(int width, int height)
    {
        if (_target.Id != 0 && Width == width && Height == height)
        {
            return false;
        }

        Unload();
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint depth = 0;
        if (_blit)
        {
            AttachWindowDepth(fbo, width, height);
        }
        else
        {
            depth = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }

        if (!Rlgl.FramebufferComplete(fbo))
        {
            throw new InvalidOperationException("The off-screen field picture could not be set up.");
        }

        Rlgl.DisableFramebuffer();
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

    public void EndDraw() => Raylib.EndTextureMode();

    /// <summary>
    /// Lays the picture over the whole screen, colour and depth; call first in the frame, outside the 3D mode (the
    /// screen need not be cleared). False when the blit was refused: the picture must be drawn again for the quad.
    /// </summary>
    public bool Composite(Raylib_cs.Color background)
    {
        Rlgl.DrawRenderBatchActive();
        if (_blit)
        {
            GlGetError();
            GlBindFramebuffer(GlReadFramebuffer, _target.Id);
            GlBindFramebuffer(GlDrawFramebuffer, 0);
            GlBlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit | GlDepthBufferBit, GlNearest);
            GlBindFramebuffer(GlFramebuffer, 0);
            if (_blitChecked)
            {
                return true;
            }

            _blitChecked = true;
            if (GlGetError() == 0)
            {
                return true;
            }

            _blit = false;
            Unload();
            Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            return false;
        }

        Raylib.ClearBackground(background);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _depthLocation, _target.Depth);

        // Render textures are stored bottom up: the source rectangle's negative height flips it.
        Raylib.DrawTexturePro(
            _target.Texture,
            new Rectangle(0, 0, Width, -Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();
        return true;
    }

    /// <summary>A depth (and stencil, if the window has one) buffer in the sizes of the window's own, so that a blit may copy it.</summary>
    private void AttachWindowDepth(uint fbo, int width, int height)
    {
        var stencilBits = 0;
        GlBindFramebuffer(GlFramebuffer, 0);
        GlGetFramebufferAttachmentParameteriv(GlFramebuffer, GlStencil, GlAttachmentStencilSize, &stencilBits);
        GlBindFramebuffer(GlFramebuffer, fbo);
        uint rb;
        GlGenRenderbuffers(1, &rb);
        _depthRenderbuffer = rb;
        GlBindRenderbuffer(GlRenderbuffer, rb);
        var withStencil = stencilBits > 0;
        GlRenderbufferStorage(GlRenderbuffer, withStencil ? GlDepth24Stencil8 : GlDepthComponent24, width, height);
        GlBindRenderbuffer(GlRenderbuffer, 0);
        GlFramebufferRenderbuffer(GlFramebuffer, withStencil ? GlDepthStencilAttachment : GlDepthAttachment, GlRenderbuffer, rb);
    }

    private void Unload()
    {
        if (_target.Id == 0)
        {
            return;
        }

        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Texture.Id);
        if (_target.Depth.Id != 0)
        {
            Rlgl.UnloadTexture(_target.Depth.Id);
        }

        if (_depthRenderbuffer != 0)
        {
            var rb = _depthRenderbuffer;
            GlDeleteRenderbuffers(1, &rb);
            _depthRenderbuffer = 0;
        }

        _target = default;
    }

    public void Dispose()
    {
        Unload();
        Raylib.UnloadShader(_shader);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static partial void GlBindFramebuffer(uint target, uint framebuffer);

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void GlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    [LibraryImport("libGL.so.1", EntryPoint = "glGenRenderbuffers")]
    private static partial void GlGenRenderbuffers(int n, uint* renderbuffers);

    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteRenderbuffers")]
    private static partial void GlDeleteRenderbuffers(int n, uint* renderbuffers);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindRenderbuffer")]
    private static partial void GlBindRenderbuffer(uint target, uint renderbuffer);

    [LibraryImport("libGL.so.1", EntryPoint = "glRenderbufferStorage")]
    private static partial void GlRenderbufferStorage(uint target, uint internalFormat, int width, int height);

    [LibraryImport("libGL.so.1", EntryPoint = "glFramebufferRenderbuffer")]
    private static partial void GlFramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint renderbuffer);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetFramebufferAttachmentParameteriv")]
    private static partial void GlGetFramebufferAttachmentParameteriv(uint target, uint attachment, uint name, int* value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial uint GlGetError();
}
