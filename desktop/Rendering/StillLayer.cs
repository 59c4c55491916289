using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Rendering;

/// <summary>The still scenery (ground, hills, props, sky) drawn once into a picture with its depth, and laid into
/// each frame after the solid things that move, in one pass that keeps whichever is nearer at each pixel, as if the
/// scenery had been drawn again. It is drawn anew when its key (the view, the light, the quality, and every still
/// renderer's pose and colour) changes.</summary>
// PERF: on software GL the sky, the ground and a field of props and tufts filled and shaded every pixel of every
// frame, most of a frame's work while the camera stands still. One pass after what moves, reading colour and depth,
// cost about 1 ms of CPU less a frame at 500 units than copying both onto the frame before it.
internal sealed class StillLayer : IDisposable
{
    private const string CompositeSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D stillDepth;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
            // A hair further than the picture says, so that what moves wins where it touches the scenery exactly,
            // as it did when drawn after it.
            gl_FragDepth = min(texture(stillDepth, fragTexCoord).r + 1e-7, 1.0);
        }
        """;

    private const int TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, Nearest = 0x2600;

    private RenderTexture2D _target;
    private Shader _composite;
    private int _depthLocation = -1;
    private ulong _key;
    private bool _drawn;
    private bool _failed;

    /// <summary>Times the picture was drawn anew since the start.</summary>
    public long Redrawn { get; private set; }

    /// <summary>A picture the size of the window, made or remade when the window's size changes; false when none can be made.</summary>
    public bool Ready(int width, int height)
    {
        if (_failed) return false;
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        Release();
        if (width <= 0 || height <= 0) return false;
        if (_composite.Id == 0)
        {
            _composite = LoadShaderFromMemory(null, CompositeSource);
            _depthLocation = GetShaderLocation(_composite, "stillDepth");
        }
        _target = IsShaderValid(_composite) && _depthLocation >= 0 ? Make(width, height) : default;
        // A driver that cannot make it will not make it at another size either.
        _failed = _target.Id == 0;
        return !_failed;
    }

    /// <summary>A colour texture and a depth texture, both to be read back when the picture is laid into a frame.</summary>
    private static unsafe RenderTexture2D Make(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var depth = Rlgl.LoadTextureDepth(width, height, false);
        // Read back texel for texel, as it was written.
        foreach (var (name, value) in new[] { (TextureMinFilter, Nearest), (TextureMagFilter, Nearest) })
            if (depth != 0) Rlgl.TextureParameters(depth, name, value);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (colour == 0 || depth == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (colour != 0) Rlgl.UnloadTexture(colour);
            if (depth != 0) Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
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

    /// <summary>Lays the picture into the frame being drawn, depth-tested against what is already there, writing
    /// its colour and depth wherever the scenery is the nearer. Call with the depth test and writes on.</summary>
    public void LayInto()
    {
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(_composite);
        SetShaderValueTexture(_composite, _depthLocation, _target.Depth);
        // The whole view, straight in the clip space's corners: raylib's pushed matrices would move the corners
        // by the camera's view on the way in.
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(System.Numerics.Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        EndShaderMode();
        DrawCounters.StateChanges += 6;
        DrawCounters.Draw(4);
    }

    /// <summary>Forgets the picture, so the next frame draws it anew.</summary>
    public void Forget() => _drawn = false;

    private void Release()
    {
        if (_target.Id != 0)
        {
            Rlgl.UnloadTexture(_target.Texture.Id);
            Rlgl.UnloadTexture(_target.Depth.Id);
            Rlgl.UnloadFramebuffer(_target.Id);
        }
        _target = default;
        _drawn = false;
    }

    public void Dispose()
    {
        Release();
        if (_composite.Id != 0) UnloadShader(_composite);
        _composite = default;
    }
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
