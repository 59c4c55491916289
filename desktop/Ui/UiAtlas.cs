using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Trenchfire.Desktop.Ui;

/// <summary>One texture for what the UI draws most: a white block that plain shapes sample, the glyphs of the small
/// text sizes and the cached icons. Raylib starts a new draw whenever the texture changes, and on software GL each
/// draw has a price of its own, so a HUD that went shape, icon, label, shape, ... paid it several times a control.</summary>
/// <remarks>Regions are packed on shelves. When it is full it is emptied whole and its users put back what they
/// still draw: <see cref="generation"/> tells them their regions are gone.</remarks>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int Size = 2048;
    // A gap keeps a region's neighbours from bleeding in wherever something is drawn from it a little scaled.
    private const int Gap = 2;
    private const int WhiteSide = 4;

    private RenderTexture2D _target;
    private int _shelfX, _shelfY, _shelfHeight;
    private bool _full;
    private long _frame, _emptiedAt;
    private const int MinFramesBetweenEmpties = 120;

    public UiAtlas()
    {
        _target = ColourOnlyTarget();
        Valid = _target.Id != 0 && _target.Texture.Id != 0;
        if (!Valid) return;
        // PERF: what is drawn from here is drawn at the size it was made, so nearest sampling shows the same (text a
        // little crisper where it stands between pixels) and fills the HUD's pixels faster on software GL: 12.0 to
        // 11.0 ms a frame with one unit, 16.4 to 15.2 with 500, in turns on a loaded machine.
        SetTextureFilter(_target.Texture, TextureFilter.Point);
        Empty();
        // The middle of the white block, so filtering never reaches its edge.
        SetShapesTexture(_target.Texture, new Rectangle(1, 1, WhiteSide - 2, WhiteSide - 2));
    }

    /// <summary>A render target without the depth buffer raylib's own would give it: the UI needs none.</summary>
    // PERF: at this size raylib's render texture took about 32 ms to make at start, this one about 16.
    private static RenderTexture2D ColourOnlyTarget()
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        var tex = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (tex == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (tex != 0) Rlgl.UnloadTexture(tex);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    public bool Valid { get; }
    public Texture2D Texture => _target.Texture;
    public RenderTexture2D Target => _target;
    /// <summary>Rises each time the atlas is emptied.</summary>
    public int Generation { get; private set; }

    /// <summary>A free region of <paramref name="width"/> by <paramref name="height"/> texels, top-down as a
    /// texture is read; false when there is no room now (the atlas is emptied at the next frame's start).</summary>
    public bool Reserve(int width, int height, out Rectangle region)
    {
        region = default;
        if (!Valid || width + Gap > Size / 2 || height + Gap > Size / 2) return false;
        if (!Fits(width, height))
        {
            _full = true;
            return false;
        }
        region = new Rectangle(_shelfX, _shelfY, width, height);
        _shelfX += width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, height + Gap);
        return true;
    }

    private bool Fits(int width, int height)
    {
        if (_shelfX + width > Size)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        return _shelfY + height <= Size;
    }

    /// <summary>Empties a full atlas; called before the frame's UI, outside any clip.</summary>
    public void BeginFrame()
    {
        _frame++;
        // A frame that needs more than the atlas holds would empty it every frame; what does not fit meanwhile
        // is drawn from textures of its own.
        if (!_full || _frame - _emptiedAt < MinFramesBetweenEmpties) return;
        _full = false;
        Empty();
    }

    /// <summary>Writes RGBA pixels, rows top-down, into a region.</summary>
    public void Upload(Rectangle region, byte* pixels) => UpdateTextureRec(_target.Texture, region, pixels);

    private void Empty()
    {
        // What was drawn from the old contents goes to GL first.
        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(_target);
        ClearBackground(new RColor(0, 0, 0, 0));
        EndTextureMode();
        var white = stackalloc byte[WhiteSide * WhiteSide * 4];
        new Span<byte>(white, WhiteSide * WhiteSide * 4).Fill(255);
        UpdateTextureRec(_target.Texture, new Rectangle(0, 0, WhiteSide, WhiteSide), white);
        _shelfX = WhiteSide + Gap;
        _shelfY = 0;
        _shelfHeight = WhiteSide + Gap;
        _emptiedAt = _frame;
        Generation++;
    }

    public void Dispose()
    {
        if (!Valid || _target.Id == 0) return;
        var none = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetShapesTexture(none, new Rectangle(0, 0, 1, 1));
        Rlgl.UnloadTexture(_target.Texture.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
    }
}
