using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Rendering;

/// <summary>The still scenery (ground, hills, props, sky) drawn once into a picture with its depth, and copied onto
/// each frame before what moves is drawn over it, depth-tested as if the scenery had been drawn again. It is drawn
/// anew when its key (the view, the light, the quality, and every still renderer's pose and colour) changes.</summary>
// PERF: on software GL the sky, the ground and a field of props and tufts filled and shaded every pixel of every
// frame, most of a frame's work while the camera stands still; a copy of colour and depth is a few memory moves.
internal sealed partial class StillLayer : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBit = 0x4000, DepthBit = 0x100, Nearest = 0x2600;
    private const int Renderbuffer = 0x8D41, BackDepth = 0x1801, BackStencil = 0x1802;
    private const int AttachmentDepthSize = 0x2216, AttachmentStencilSize = 0x2217;
    private const int DepthAttachment = 0x8D00, DepthStencilAttachment = 0x821A;
    private const int DepthComponent16 = 0x81A5, DepthComponent24 = 0x81A6, DepthComponent32 = 0x81A7, Depth24Stencil8 = 0x88F0;

    private RenderTexture2D _target;
    private ulong _key;
    private bool _drawn;
    private bool _failed;

    /// <summary>Frames drawn from the kept picture, and times it was drawn anew, since the start.</summary>
    public long Reused { get; private set; }
    public long Redrawn { get; private set; }

    /// <summary>A picture the size of the window, made or remade when the window's size changes; false when none can be made.</summary>
    public bool Ready(int width, int height)
    {
        if (_failed) return false;
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        Release();
        if (width <= 0 || height <= 0) return false;
        try
        {
            _target = Make(width, height);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _target = default;
        }
        // A driver that cannot make it will not make it at another size either.
        _failed = _target.Id == 0;
        return !_failed;
    }

    /// <summary>A colour texture and a depth buffer of the window's own depth format, so that depth copies across
    /// exactly: a coarser one would let the flat patches on the ground fight through each other.</summary>
    private static unsafe RenderTexture2D Make(int width, int height)
    {
        int depthBits = 0, stencilBits = 0;
        Rlgl.DrawRenderBatchActive();
        glBindFramebuffer(Framebuffer, 0);
        glGetFramebufferAttachmentParameteriv(Framebuffer, BackDepth, AttachmentDepthSize, &depthBits);
        glGetFramebufferAttachmentParameteriv(Framebuffer, BackStencil, AttachmentStencilSize, &stencilBits);
        // Some drivers answer nothing for the window's own buffers; a window asks for 24 bits and 8 of stencil.
        if (depthBits <= 0) (depthBits, stencilBits) = (24, 8);
        for (var i = 0; i < 8 && glGetError() != 0; i++) { }
        var (format, attachment) = (depthBits, stencilBits) switch
        {
            (24, > 0) => (Depth24Stencil8, DepthStencilAttachment),
            (>= 32, _) => (DepthComponent32, DepthAttachment),
            (>= 24, _) => (DepthComponent24, DepthAttachment),
            _ => (DepthComponent16, DepthAttachment),
        };
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = 0;
        glGenRenderbuffers(1, &depth);
        glBindRenderbuffer(Renderbuffer, depth);
        glRenderbufferStorage(Renderbuffer, format, width, height);
        glBindRenderbuffer(Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(fbo);
        glFramebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, depth);
        var complete = colour != 0 && depth != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            if (colour != 0) Rlgl.UnloadTexture(colour);
            if (depth != 0) glDeleteRenderbuffers(1, &depth);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height },
        };
    }

    /// <summary>Whether the kept picture shows what <paramref name="key"/> stands for.</summary>
    public bool Shows(ulong key) => _drawn && key == _key && _target.Id != 0;

    /// <summary>Starts drawing the picture anew for <paramref name="key"/>: cleared, and drawn into until <see cref="EndRedraw"/>.</summary>
    public void BeginRedraw(ulong key, Color clear)
    {
        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(_target);
        ClearBackground(clear);
        DrawCounters.StateChanges++;
        _key = key;
        _drawn = true;
        Redrawn++;
    }

    public void EndRedraw()
    {
        Rlgl.DrawRenderBatchActive();
        EndTextureMode();
    }

    /// <summary>Copies the picture, colour and depth, onto the window's frame.</summary>
    public void CopyToFrame()
    {
        Rlgl.DrawRenderBatchActive();
        var w = _target.Texture.Width;
        var h = _target.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        glBlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBit | DepthBit, Nearest);
        DrawCounters.StateChanges += 3;
        DrawCounters.Calls++;
        Rlgl.BindFramebuffer(Framebuffer, 0);
        Reused++;
    }

    /// <summary>Forgets the picture, so the next frame draws it anew.</summary>
    public void Forget() => _drawn = false;

    private unsafe void Release()
    {
        if (_target.Id != 0)
        {
            Rlgl.UnloadTexture(_target.Texture.Id);
            var depth = _target.Depth.Id;
            glDeleteRenderbuffers(1, &depth);
            Rlgl.UnloadFramebuffer(_target.Id);
        }
        _target = default;
        _drawn = false;
    }

    public void Dispose() => Release();

    // Raylib-cs binds raylib's copy without its arguments, and raylib makes depth buffers only of a size it picks.
    [LibraryImport("libGL.so.1")]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);
    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glGetFramebufferAttachmentParameteriv(int target, int attachment, int name, int* value);
    [LibraryImport("libGL.so.1")]
    private static partial int glGetError();
    [LibraryImport("libGL.so.1")]
    private static partial void glBindFramebuffer(int target, uint framebuffer);
    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glGenRenderbuffers(int n, uint* ids);
    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glDeleteRenderbuffers(int n, uint* ids);
    [LibraryImport("libGL.so.1")]
    private static partial void glBindRenderbuffer(int target, uint id);
    [LibraryImport("libGL.so.1")]
    private static partial void glRenderbufferStorage(int target, int format, int width, int height);
    [LibraryImport("libGL.so.1")]
    private static partial void glFramebufferRenderbuffer(int target, int attachment, int renderbufferTarget, uint id);
}

/// <summary>A 64-bit running hash of what the still layer shows, cheap enough to take over every still renderer each frame.</summary>
internal struct StillKey
{
    private ulong _h;

    public static StillKey Start() => new() { _h = 14695981039346656037UL };

    public ulong Value => _h;

    public void Add(ulong v)
    {
        _h ^= v;
        _h *= 1099511628211UL;
        _h ^= _h >> 29;
    }

    public void Add(Trenchfire.Engine.Color c) => Add((ulong)c.R << 24 | (ulong)c.G << 16 | (ulong)c.B << 8 | c.A);

    public void Add(float f) => Add((ulong)BitConverter.SingleToUInt32Bits(f));

    public void Add(System.Numerics.Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }
}
