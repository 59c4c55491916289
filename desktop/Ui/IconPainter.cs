/*
 * Draws small named icons from circles, rings, boxes, triangles and thick lines straight through
 * raylib. Draw stores the centre, side and opacity of the call in _c, _s and _alpha, settles the
 * main colour and picks a drawing by name. The drawings give their shapes as fractions of a unit
 * square, painted back to front, and the helpers at the end turn those fractions into pixels and
 * colours by reading the three fields. So a drawing only makes sense when called from within Draw,
 * and one painter cannot work on two icons at the same time.
 */
using System.Numerics;
using Raylib_cs;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using static Raylib_cs.Raylib;
using EColor = Trenchfire.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Trenchfire.Desktop.Ui;

/// <summary>Vector icons drawn from primitives in a square. A white image colour shows an icon's own colours;
/// any other colour becomes the icon's main colour, with its details in darker and lighter shades of it.</summary>
internal sealed partial class IconPainter
{
    private readonly FontFace _symbolFont;
    private readonly Log _log;
    /// <summary>
    /// Names already warned about, so an unknown icon that is drawn again and again is logged once.
    /// </summary>
    private readonly HashSet<string> _unknownReported = new();
    /// <summary>
    /// Centre in pixels, side in pixels and opacity of the icon being drawn; Draw sets them before
    /// any shape is made.
    /// </summary>
    private Vector2 _c;
    private float _s;
    private float _alpha;

    public IconPainter(FontFace symbolFont, Log log)
    {
        _symbolFont = symbolFont;
        _log = log;
    }

    public void Draw(string icon, Rect rect, EColor tint, float fade)
    {
        // The shorter side keeps the icon square: a 60 by 40 rectangle gives a 40 pixel icon in
        // its middle.
        _s = MathF.Min(rect.Width, rect.Height);
        // Under one pixel there is nothing to see; this also returns before an unknown name could
        // be reported.
        if (_s < 1) return;
        _c = rect.Center;
        // The tint's alpha is taken in here because an icon's own colours do not carry it. A fade
        // of 0.5 with an alpha of 128 gives about 0.25.
        _alpha = fade * tint.A / 255f;
        // Alpha is left out of the test, so half-transparent white still shows the icon's own
        // colours, while 254, 255, 255 already counts as a tint.
        var natural = tint.R == 255 && tint.G == 255 && tint.B == 255;
        EColor Main(EColor own) => natural ? own : tint;
        // Names match by exact case, so "Coin" would fall through to the default branch.
        switch (icon)
        {
            case "coin" or "coins" or "money": Coin(Main(new(246, 196, 64))); break;
            case "gem" or "gems" or "diamond": Gem(Main(new(84, 214, 236))); break;
            // Soldier and Lock also need natural, since skin and steel are colours of their own
            // and not shades of the main one.
            case "army" or "soldier" or "infantry" or "population": Soldier(Main(new(112, 138, 70)), natural); break;
            case "pause": Pause(Main(new(246, 242, 232))); break;
            case "play": Play(Main(new(246, 242, 232))); break;
            case "lock" or "locked": Lock(Main(new(201, 170, 96)), natural); break;
            case "star": Star(Main(new(255, 204, 58))); break;
            case "cancel" or "close" or "x": Cancel(Main(new(226, 78, 62))); break;
            case "plane" or "airstrike" or "strike" or "aircraft": Plane(Main(new(176, 186, 196))); break;
            case "gear" or "settings" or "options": Gear(Main(new(204, 204, 210))); break;
            case "check" or "ok" or "tick": Check(Main(new(116, 204, 92))); break;
            case "back" or "arrow-left" or "left": Arrow(Main(new(246, 242, 232)), -1); break;
            case "next" or "arrow-right" or "right" or "forward": Arrow(Main(new(246, 242, 232)), 1); break;
            case "retry" or "restart" or "reload" or "replay": Retry(Main(new(246, 242, 232))); break;
            case "home" or "menu-home": Home(Main(new(236, 226, 200))); break;
            case "heart" or "health": Heart(Main(new(222, 64, 72))); break;
            case "sound" or "volume" or "speaker": Speaker(Main(new(246, 242, 232))); break;
            case "music": Music(Main(new(246, 242, 232))); break;
            case "menu" or "list": Menu(Main(new(246, 242, 232))); break;
            case "bomb": Bomb(Main(new(60, 64, 70))); break;
            case "shop" or "bag": Bag(Main(new(201, 150, 86))); break;
            case "trophy" or "cup": Trophy(Main(new(246, 196, 64))); break;
            case "shield" or "upgrade": Shield(Main(new(84, 132, 214))); break;
            case "tank": Tank(Main(new(104, 124, 66))); break;
            case "scope" or "crosshair" or "sniper": Scope(Main(new(226, 78, 62))); break;
            case "bullets" or "ammo" or "machinegun": Bullets(Main(new(214, 170, 72))); break;
            case "rocket" or "bazooka": Rocket(Main(new(120, 132, 96))); break;
            case "arrow-up" or "up" or "level-up": ArrowUp(Main(new(132, 216, 108))); break;
            default:
                // KindIcon gets the raw tint, not a main colour, and a true result means that no
                // placeholder is wanted.
                if (KindIcon(icon, tint, natural)) break;
                // Add returns false for a name already in the set, which silences the repeats.
                if (_unknownReported.Add(icon)) _log.Warning($"No drawing for icon '{icon}'; showing a placeholder.");
                Placeholder(Main(new(220, 220, 220)));
                break;
        }
    }

    // ---- the icons, in a unit square centred on 0 (y down) ----------------------------------------------

    private void Coin(EColor c)
    {
        // The darker disc reaches 0.06 further than the one painted over it, and that difference
        // is the coin's rim.
        Circle(0, 0, 0.47f, c.Shade(0.62f));
        Circle(0, 0, 0.41f, c);
        Ring(0, 0, 0.29f, 0.33f, 0, 360, c.Shade(0.78f));
        // Angles are in degrees from the right and grow clockwise because y points down, so 195 to
        // 265 puts the glint at the upper left.
        Ring(0, 0, 0.35f, 0.40f, 195, 265, Light(c, 0.55f));
        Glyph('$', 0, 0.01f, 0.5f, c.Shade(0.55f));
    }

    private void Gem(EColor c)
    {
        Vector2 a = new(-0.19f, -0.34f), b = new(0.19f, -0.34f), r = new(0.42f, -0.11f), bottom = new(0, 0.42f), l = new(-0.42f, -0.11f);
        Vector2 mid = new(0, -0.11f);
        // The light quad covers the whole crown first; the brighter triangle then replaces its
        // middle, leaving the quad visible at both sides.
        Quad(a, b, r, l, Light(c, 0.35f));
        Tri(a, b, mid, Light(c, 0.6f));
        Tri(l, mid, bottom, c);
        Tri(mid, r, bottom, c.Shade(0.72f));
        Tri(new(-0.3f, -0.11f), new(-0.12f, -0.11f), new(-0.06f, 0.16f), Light(c, 0.3f));
        // The edges come last so that they cover the seams between the facets.
        var edge = c.Shade(0.5f);
        Line(a, b, 0.035f, edge); Line(b, r, 0.035f, edge); Line(r, bottom, 0.035f, edge);
        Line(bottom, l, 0.035f, edge); Line(l, a, 0.035f, edge); Line(l, r, 0.025f, edge);
    }

    private void Soldier(EColor c, bool natural)
    {
        var skin = natural ? new EColor(232, 192, 150) : Light(c, 0.55f);
        RBox(-0.32f, 0.14f, 0.32f, 0.48f, 0.7f, c);
        Box(-0.05f, 0.14f, 0.05f, 0.48f, c.Shade(0.8f));
        Circle(0, -0.02f, 0.15f, skin);
        // 180 to 360 degrees is the upper half, so the helmet hides the top of the head painted
        // just before it and leaves the face below.
        Sector(0, -0.07f, 0.23f, 180, 360, c.Shade(0.82f));
        RBox(-0.29f, -0.09f, 0.29f, -0.03f, 1f, c.Shade(0.6f));
    }

    private void Pause(EColor c)
    {
        RBox(-0.26f, -0.32f, -0.07f, 0.32f, 0.45f, c);
        RBox(0.07f, -0.32f, 0.26f, 0.32f, 0.45f, c);
    }

    private void Play(EColor c) => Tri(new(-0.22f, -0.34f), new(-0.22f, 0.34f), new(0.36f, 0), c);

    private void Lock(EColor c, bool natural)
    {
        var steel = natural ? new EColor(186, 190, 198) : c.Shade(0.8f);
        // The half ring and the two legs share the widths 0.14 to 0.23, so they read as one bent
        // bar. The legs end at 0.04, below the body's top at -0.02, and the body painted
        // afterwards hides their ends.
        Ring(0, -0.12f, 0.14f, 0.23f, 180, 360, steel);
        Box(-0.23f, -0.12f, -0.14f, 0.04f, steel);
        Box(0.14f, -0.12f, 0.23f, 0.04f, steel);
        RBox(-0.31f, -0.02f, 0.31f, 0.45f, 0.3f, c);
        RBox(-0.31f, -0.02f, 0.31f, 0.06f, 0.3f, Light(c, 0.25f));
        Circle(0, 0.17f, 0.065f, c.Shade(0.45f));
        Box(-0.028f, 0.17f, 0.028f, 0.32f, c.Shade(0.45f));
    }

    private void Star(EColor c)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        // Five-pointed stars reach higher than they hang: 0.49 up but only about 0.40 down. Moving
        // the points down by 0.03 evens this out, from -0.46 to about 0.43.
        StarPoints(pts, 0.49f, 0.2f, 0.03f);
        Fan(Vector2.Zero, pts, c);
        Span<Vector2> inner = stackalloc Vector2[10];
        StarPoints(inner, 0.26f, 0.11f, 0.0f);
        Fan(new Vector2(0, -0.02f), inner, Light(c, 0.3f));
        // The remainder joins the last point back to the first, closing the outline.
        for (var i = 0; i < pts.Length; i++) Line(pts[i], pts[(i + 1) % pts.Length], 0.03f, c.Shade(0.65f));
    }

    private void Cancel(EColor c)
    {
        Line(new(-0.27f, -0.27f), new(0.27f, 0.27f), 0.15f, c);
        Line(new(0.27f, -0.27f), new(-0.27f, 0.27f), 0.15f, c);
    }

    private void Plane(EColor c)
    {
        var dark = c.Shade(0.7f);
        // Wings and tail go first so that the fuselage, 0.075 to each side, covers their roots at
        // 0.05 and 0.03.
        Quad(new(-0.05f, -0.13f), new(-0.47f, 0.06f), new(-0.47f, 0.14f), new(-0.05f, 0.07f), dark);
        Quad(new(0.05f, -0.13f), new(0.05f, 0.07f), new(0.47f, 0.14f), new(0.47f, 0.06f), dark);
        Quad(new(-0.03f, 0.27f), new(-0.2f, 0.37f), new(-0.2f, 0.43f), new(-0.03f, 0.39f), dark);
        Quad(new(0.03f, 0.27f), new(0.03f, 0.39f), new(0.2f, 0.43f), new(0.2f, 0.37f), dark);
        RBox(-0.075f, -0.46f, 0.075f, 0.44f, 1f, c);
        // Cockpit and wing tips have fixed colours and keep them when the icon is tinted.
        Circle(0, -0.27f, 0.045f, new EColor(60, 90, 120));
        Box(-0.47f, 0.06f, -0.41f, 0.14f, new EColor(206, 64, 52));
        Box(0.41f, 0.06f, 0.47f, 0.14f, new EColor(206, 64, 52));
    }

    private void Gear(EColor c)
    {
        for (var k = 0; k < 8; k++)
        {
            var rec = new Rectangle(_c.X, _c.Y, 0.16f * _s, 0.16f * _s);
            // The origin is the pivot inside the rectangle, here 0.47 below its top edge, so each
            // tooth turns about the icon's centre. It spans 0.31 to 0.47 from there, and its foot
            // lies under the ring that ends at 0.36.
            DrawRectanglePro(rec, new Vector2(0.08f * _s, 0.47f * _s), k * 45f, Col(c));
        }
        // Nothing is painted inside 0.14, so the background shows through the hub.
        Ring(0, 0, 0.14f, 0.36f, 0, 360, c);
        Ring(0, 0, 0.14f, 0.2f, 0, 360, c.Shade(0.75f));
    }

    private void Check(EColor c)
    {
        // Both strokes share the point (-0.09, 0.25), where the round ends of Line make a smooth
        // corner.
        Line(new(-0.3f, 0.02f), new(-0.09f, 0.25f), 0.14f, c);
        Line(new(-0.09f, 0.25f), new(0.33f, -0.26f), 0.14f, c);
    }

    /// <summary>
    /// The sign of dir mirrors the x values: 1 puts the tip at 0.28, on the right, and -1 at -0.28.
    /// Other values would stretch the arrow.
    /// </summary>
    private void Arrow(EColor c, int dir)
    {
        Line(new(0.3f * -dir, 0), new(0.26f * dir, 0), 0.13f, c);
        Line(new(0.28f * dir, 0), new(0.04f * dir, -0.25f), 0.13f, c);
        Line(new(0.28f * dir, 0), new(0.04f * dir, 0.25f), 0.13f, c);
    }

    private void Retry(EColor c)
    {
        const float r = 0.28f;
        // The arc stops at 300 degrees, at the upper right, leaving a gap of 80 degrees for the
        // arrow head.
        Ring(0, 0, r - 0.065f, r + 0.065f, 20, 300, c);
        var a = 300f * MathF.PI / 180f;
        var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The tangent points towards growing angles, clockwise on screen, so the head continues
        // the arc's direction. Its base, 0.32 wide, stands across a ring 0.13 wide.
        var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        Tri(p + radial * 0.16f, p - radial * 0.16f, p + tangent * 0.2f, c);
    }

    private void Home(EColor c)
    {
        // The roof's base at 0.02 overlaps the wall's top at 0, so no gap can open between them.
        Tri(new(-0.44f, 0.02f), new(0.44f, 0.02f), new(0, -0.4f), c.Shade(0.8f));
        Box(-0.3f, 0.0f, 0.3f, 0.4f, c);
        Box(-0.08f, 0.16f, 0.08f, 0.4f, c.Shade(0.5f));
    }

    private void Heart(EColor c)
    {
        Circle(-0.17f, -0.1f, 0.21f, c);
        Circle(0.17f, -0.1f, 0.21f, c);
        Tri(new(-0.36f, -0.02f), new(0.36f, -0.02f), new(0, 0.4f), c);
        Circle(-0.2f, -0.16f, 0.07f, Light(c, 0.45f));
    }

    private void Speaker(EColor c)
    {
        Box(-0.36f, -0.12f, -0.2f, 0.12f, c);
        Quad(new(-0.2f, -0.12f), new(-0.2f, 0.12f), new(0.02f, 0.32f), new(0.02f, -0.32f), c);
        // The waves run from -50 to 50 degrees, centred on 0, and so open to the right.
        Ring(0.04f, 0, 0.13f, 0.19f, -50, 50, c);
        Ring(0.04f, 0, 0.26f, 0.32f, -50, 50, c);
    }

    private void Music(EColor c)
    {
        Circle(-0.14f, 0.25f, 0.14f, c);
        Box(-0.02f, -0.38f, 0.05f, 0.25f, c);
        Line(new(0.02f, -0.35f), new(0.3f, -0.18f), 0.1f, c);
    }

    private void Menu(EColor c)
    {
        // Bars 0.11 high sit at -0.22, 0 and 0.22, which leaves gaps of the same 0.11.
        for (var i = -1; i <= 1; i++) RBox(-0.32f, i * 0.22f - 0.055f, 0.32f, i * 0.22f + 0.055f, 1f, c);
    }

    private void Bomb(EColor c)
    {
        Circle(0, 0.07f, 0.32f, c);
        Box(0.1f, -0.3f, 0.22f, -0.16f, c.Shade(0.8f));
        Line(new(0.16f, -0.3f), new(0.28f, -0.42f), 0.04f, new EColor(150, 120, 80));
        Circle(0.3f, -0.43f, 0.06f, new EColor(255, 170, 40));
        Circle(-0.1f, -0.03f, 0.08f, Light(c, 0.35f));
    }

    private void Bag(EColor c)
    {
        Ring(0, -0.12f, 0.11f, 0.17f, 180, 360, c.Shade(0.7f));
        Box(-0.17f, -0.12f, -0.11f, -0.04f, c.Shade(0.7f));
        Box(0.11f, -0.12f, 0.17f, -0.04f, c.Shade(0.7f));
        RBox(-0.32f, -0.06f, 0.32f, 0.44f, 0.25f, c);
        RBox(-0.32f, -0.06f, 0.32f, 0.04f, 0.25f, Light(c, 0.25f));
    }

    private void Trophy(EColor c)
    {
        // 90 to 270 degrees is the left half of a ring and -90 to 90 the right half. The cup is
        // painted over their inner ends.
        Ring(-0.26f, -0.18f, 0.07f, 0.12f, 90, 270, c.Shade(0.8f));
        Ring(0.26f, -0.18f, 0.07f, 0.12f, -90, 90, c.Shade(0.8f));
        Quad(new(-0.28f, -0.38f), new(-0.18f, 0.04f), new(0.18f, 0.04f), new(0.28f, -0.38f), c);
        Box(-0.05f, 0.04f, 0.05f, 0.26f, c.Shade(0.8f));
        RBox(-0.22f, 0.26f, 0.22f, 0.4f, 0.4f, c.Shade(0.7f));
        Box(-0.16f, -0.33f, -0.08f, -0.05f, Light(c, 0.45f));
    }

    private void Shield(EColor c)
    {
        Vector2 tl = new(-0.34f, -0.38f), tr = new(0.34f, -0.38f), r = new(0.34f, 0.02f), b = new(0, 0.44f), l = new(-0.34f, 0.02f);
        // Three triangles fill the whole outline; the next two repaint exactly its right half in a
        // darker shade.
        Tri(tl, tr, r, c); Tri(tl, r, l, c); Tri(l, r, b, c);
        Tri(new(0, -0.38f), tr, r, c.Shade(0.8f)); Tri(new(0, -0.38f), r, b, c.Shade(0.8f));
    }

    private void Tank(EColor c)
    {
        RBox(-0.44f, 0.12f, 0.44f, 0.34f, 1f, new EColor(52, 54, 50));
        // Seven wheels from -0.36 to 0.36; like the track, they keep their fixed colour under a
        // tint.
        for (var i = -3; i <= 3; i++) Circle(i * 0.12f, 0.23f, 0.045f, new EColor(120, 122, 116));
        Quad(new(-0.4f, -0.02f), new(-0.44f, 0.12f), new(0.44f, 0.12f), new(0.4f, -0.02f), c);
        RBox(-0.2f, -0.2f, 0.16f, -0.01f, 0.5f, c.Shade(0.85f));
        Box(0.12f, -0.14f, 0.48f, -0.08f, c.Shade(0.7f));
    }

    private void Placeholder(EColor c)
    {
        var rec = new Rectangle(_c.X - 0.4f * _s, _c.Y - 0.4f * _s, 0.8f * _s, 0.8f * _s);
        // The frame never gets thinner than one pixel, which matters for icons under about 17
        // pixels.
        DrawRectangleRoundedLinesEx(rec, 0.3f, Painter.AutoCorners, MathF.Max(1, 0.06f * _s), Col(c));
        Glyph('?', 0, 0, 0.55f, c);
    }

    // ---- helpers --------------------------------------------------------------------------------------------

    private static EColor Light(EColor c, float k) => EColor.Lerp(c, new EColor(255, 255, 255, c.A), k);

    private RColor Col(EColor c) => RayConvert.ToRay(c, _alpha);
    /// <summary>
    /// Turns unit coordinates into pixels: with the centre at (100, 50) and a side of 40, (-0.5,
    /// 0.25) becomes (80, 60).
    /// </summary>
    private Vector2 P(float x, float y) => _c + new Vector2(x, y) * _s;
    private Vector2 P(Vector2 v) => _c + v * _s;

    /// <summary>
    /// Segments follow the radius in pixels: 10 gives 8, raised to 12; 50 gives 40; 90 and more
    /// give 72. An arc gets as many as a full circle of its radius.
    /// </summary>
    private int Segments(float radiusPx) => Math.Clamp((int)(radiusPx * 0.8f), 12, 72);

    private void Circle(float x, float y, float r, EColor c) => DrawCircleSector(P(x, y), r * _s, 0, 360, Segments(r * _s), Col(c));

    private void Sector(float x, float y, float r, float a0, float a1, EColor c) => DrawCircleSector(P(x, y), r * _s, a0, a1, Segments(r * _s), Col(c));

    private void Ring(float x, float y, float ri, float ro, float a0, float a1, EColor c) =>
        DrawRing(P(x, y), ri * _s, ro * _s, a0, a1, Segments(ro * _s), Col(c));

    /// <summary>
    /// Takes two corners, left top first, not a corner and a size.
    /// </summary>
    private void Box(float x0, float y0, float x1, float y1, EColor c) =>
        DrawRectangleRec(new Rectangle(_c.X + x0 * _s, _c.Y + y0 * _s, (x1 - x0) * _s, (y1 - y0) * _s), Col(c));

    private void RBox(float x0, float y0, float x1, float y1, float roundness, EColor c) =>
        DrawRectangleRounded(new Rectangle(_c.X + x0 * _s, _c.Y + y0 * _s, (x1 - x0) * _s, (y1 - y0) * _s), roundness, Painter.AutoCorners, Col(c));

    /// <summary>
    /// The round caps reach half a thickness beyond a and b, so leave room for them near the icon's
    /// border.
    /// </summary>
    private void Line(Vector2 a, Vector2 b, float thickness, EColor c)
    {
        var col = Col(c);
        DrawLineEx(P(a), P(b), thickness * _s, col);
        DrawCircleV(P(a), thickness * _s / 2, col);
        DrawCircleV(P(b), thickness * _s / 2, col);
    }

    /// <summary>
    /// Goes through Painter.Triangle, which sorts out the winding, so drawings may list and mirror
    /// corners freely.
    /// </summary>
    private void Tri(Vector2 a, Vector2 b, Vector2 c, EColor col) => Painter.Triangle(P(a), P(b), P(c), Col(col));

    /// <summary>
    /// Split along a to c, so the corners must follow the outline round and that diagonal must lie
    /// inside it.
    /// </summary>
    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, EColor col)
    {
        Tri(a, b, c, col);
        Tri(a, c, d, col);
    }

    /// <summary>
    /// Fills the outline correctly only if straight lines from the centre to its points stay
    /// inside, as they do for a star.
    /// </summary>
    private void Fan(Vector2 centre, ReadOnlySpan<Vector2> ring, EColor col)
    {
        for (var i = 0; i < ring.Length; i++) Tri(centre, ring[i], ring[(i + 1) % ring.Length], col);
    }

    private static void StarPoints(Span<Vector2> pts, float outer, float inner, float dy)
    {
        for (var i = 0; i < pts.Length; i++)
        {
            // Starts at the top and steps 36 degrees, so ten points make one full turn, with tips
            // at even indices and notches at odd ones.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + dy);
        }
    }

    private void Glyph(char ch, float x, float y, float size, EColor c)
    {
        var px = size * _s;
        var adv = _symbolFont.Advance(ch, px);
        // Centred by the glyph's advance across and by the font size down, not by the visible
        // shape of the character.
        var pos = P(x, y) - new Vector2(adv / 2, px / 2);
        DrawTextCodepoint(_symbolFont.FontFor(px), ch, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), px, Col(c));
    }
}
