/*
 * Paints a still landscape from flat UI images under one node. Build stretches that node over the
 * parent, takes the sides' colours and calls the painters from the far sky to the near trench, so
 * that later pieces cover the lower parts of earlier ones. The painters draw through Band, Box and
 * Disc, which anchor at a share of the picture; boxes and discs have pixel sizes, so on a larger
 * picture they spread apart but do not grow. One random generator passes through the painters in
 * turn, so adding or removing a roll in one changes whatever is rolled after it.
 */
using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Scenes;

/// <summary>A painted view of a battlefield for the menu's slide show, in a theme's and the sides' chosen colours: sky, sun
/// and clouds, hills, trees, the two headquarters, both armies on the road and the trench in front.</summary>
public static class BattlefieldPicture
{
    /// <summary>Where the ground meets the sky, as a share of the picture's height.</summary>
    public const float Horizon = 0.62f;
    /// <summary>
    /// The road's centre line as a share of the height. Tanks and headquarters stand on it, and
    /// soldiers slightly below it, so moving it moves the whole battle with it.
    /// </summary>
    private const float Road = 0.8f;
    /// <summary>
    /// The same colour the battlefield's own sandbags are given in Battlefield, so a change there
    /// needs one here too.
    /// </summary>
    private static readonly Color Sandbag = new(150, 134, 96);
    private static readonly Color Trunk = new(96, 70, 46);

    /// <summary>A picture stretched over <paramref name="parent"/> and <paramref name="overhang"/> beyond each side,
    /// so that it still fills the frame while it slides.</summary>
    public static GameObject Build(GameObject parent, string name, ThemeLook theme, Palettes palettes, int seed, float overhang)
    {
        var pic = parent.AddChild(name);
        // Negative side insets push the left and right edges outward. With a parent 1000 pixels
        // wide and an overhang of 50, the picture is 1100 wide and a share of 0 lies 50 pixels
        // left of the frame.
        pic.AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One, -overhang, 0, -overhang, 0);
        // The mask clears the sign bit. Random takes the absolute value of a negative seed, so -5
        // would otherwise roll the same picture as 5; masked, it becomes 2147483643.
        var rng = new Random(seed & 0x7fffffff);
        var sides = Looks.SideColours.Of(parent.World);
        // The parameter is pointed at a new pair, so the painters below get the colours as
        // SideColours gives them, while the caller's own variable keeps what it passed.
        palettes = new Palettes
        {
            Friendly = sides.Palette(palettes.Friendly, Library.unitType.friendly),
            Enemy = sides.Palette(palettes.Enemy, Library.unitType.enemy),
        };

        // This order is both depth and roll order: the ground must follow the hills to hide their
        // sunken halves, and the fire must follow the armies to show in front of them.
        Sky(pic, theme, rng);
        Hills(pic, theme, rng);
        Ground(pic, theme);
        Headquarters(pic, 0.16f, palettes.Friendly, facing: 1);
        Headquarters(pic, 0.84f, palettes.Enemy, facing: -1);
        Army(pic, palettes.Friendly, 0.27f, facing: 1, rng);
        Army(pic, palettes.Enemy, 0.73f, facing: -1, rng);
        Fire(pic, palettes, rng);
        Trench(pic, theme, rng);
        return pic;
    }

    private static void Sky(GameObject pic, ThemeLook theme, Random rng)
    {
        // Forty flat strips stand in for a gradient, each 0.62 / 40 = 0.0155 of the picture's
        // height.
        const int bands = 40;
        for (var i = 0; i < bands; i++)
        {
            var y0 = Horizon * i / bands;
            var y1 = Horizon * (i + 1) / bands;
            // The colour is taken at the strip's middle, so the blend runs from 0.0125 to 0.9875
            // and neither end colour appears quite pure.
            var c = Color.Lerp(theme.SkyTop, theme.SkyBottom, (i + 0.5f) / bands);
            // One pixel of overlap hides the seams between bands.
            Band(pic, "Sky", y0, y1, c, bottomOverlap: 1);
        }
        // The sky's props as the field shows them: its stars, its sun or moon, its clouds in their colour.
        var stars = Count(theme, "star", out _);
        // Half the field's stars, rounded down: five give two, and one gives none. They scatter
        // from -0.1 to 1.1 across, past both edges, and stay in the upper four fifths of the sky.
        for (var i = 0; i < stars / 2; i++)
            Disc(pic, "Star", new(1.2f * (float)rng.NextDouble() - 0.1f, Horizon * 0.8f * (float)rng.NextDouble()), 3 + 2 * (float)rng.NextDouble(), new Color(255, 255, 240, 230));
        // Rolled even when the theme has neither sun nor moon, so that having one or not does not
        // shift the clouds and hills rolled later.
        var sunAt = new Vector2(0.62f + 0.2f * (float)rng.NextDouble(), 0.16f + 0.14f * (float)rng.NextDouble());
        var moon = Count(theme, "moon", out var moonColour) > 0;
        // A moon wins when the theme has both. It takes the theme's colour if one is given, while
        // the sun's is fixed and only blended with the sky.
        if (moon || Count(theme, "sun", out _) > 0)
        {
            var glow = moon ? moonColour ?? new Color(236, 236, 220) : new Color(255, 246, 220);
            Disc(pic, "SunGlow", sunAt, 170, Color.Lerp(theme.SkyBottom, glow, 0.5f).WithAlpha((byte)60));
            Disc(pic, "Sun", sunAt, moon ? 70 : 92, moon ? glow : Color.Lerp(theme.SkyBottom, new Color(255, 248, 226), 0.75f));
        }
        // At most six clouds, however many the theme asks for. With none the loop does not run, so
        // the division by their number below is never reached.
        var clouds = Math.Min(Count(theme, "cloud", out var cloudColour), 6);
        for (var i = 0; i < clouds; i++)
        {
            // Clouds share the width evenly, then drift a little: three start from 0.08, 0.41 and
            // 0.75, each moved right by up to 0.08.
            var at = new Vector2(0.08f + i * (1f / clouds) + 0.08f * (float)rng.NextDouble(), 0.1f + 0.2f * (float)rng.NextDouble());
            var cloud = (cloudColour ?? new Color(250, 250, 252)).WithAlpha((byte)225);
            var w = 70 + 40 * (float)rng.NextDouble();
            // The corner radius is half the height, which makes the ends full half circles: a w of
            // 100 gives a body 190 by 42 with radius 21. Two discs then raise its top.
            Box(pic, "Cloud", at, new(w * 1.9f, w * 0.42f), cloud, rounded: true, radius: w * 0.21f);
            Disc(pic, "Cloud", at, w * 0.62f, cloud, new(-w * 0.3f, -w * 0.2f));
            Disc(pic, "Cloud", at, w * 0.5f, cloud, new(w * 0.28f, -w * 0.14f));
        }
    }

    /// <summary>How many of a prop kind the theme asks for, and the colour it gives them, if any.</summary>
    private static int Count(ThemeLook theme, string kind, out Color? colour)
    {
        var n = 0;
        colour = null;
        // Entries of the same kind add up, and the first one that carries a colour decides it. A
        // kind the theme lacks gives zero and a null colour, which callers must replace with their
        // own.
        foreach (var p in theme.Props)
            if (p.Kind == kind) { n += p.Count; colour ??= p.Color; }
        return n;
    }

    private static void Hills(GameObject pic, ThemeLook theme, Random rng)
    {
        for (var i = 0; i < 8; i++)
        {
            var x = -0.04f + i * 0.15f + 0.05f * (float)rng.NextDouble();
            // A wide circle sunk below the horizon shows a low, rounded hill.
            var d = 420 + 260 * (float)rng.NextDouble();
            var rise = 70 + 70 * (float)rng.NextDouble();
            // The offset lowers the centre until just the wanted rise shows: with d 500 and rise
            // 100 the centre lies 150 below the horizon and the top 250 above that, so 100 stand
            // clear.
            Disc(pic, "Hill", new(x, Horizon), d, theme.Hills.Shade(0.9f + 0.2f * (float)rng.NextDouble()), new(0, d / 2 - rise));
        }
        // The skyline shows what stands most behind the field: trees of the theme's kind, or its buildings.
        for (var i = 0; i < 14; i++)
        {
            // The kind is chosen with the shared generator, and some kinds roll more inside
            // Skyline, so a different mix of props also alters the armies and the trench.
            var kind = Scenery.BackKind(theme, rng);
            var x = 0.02f + i * 0.072f + 0.03f * (float)rng.NextDouble();
            var k = 0.8f + 0.5f * (float)rng.NextDouble();
            Skyline(pic, kind, new(x, Horizon), k, theme.Foliage, rng);
        }
    }

    /// <summary>
    /// The point given is the foot on the horizon, while offsets go to each shape's centre with
    /// negative y upward: a stem 46 tall is set at -23 to stand on the line. The factor k scales
    /// sizes and offsets together, so the parts stay joined.
    /// </summary>
    private static void Skyline(GameObject pic, string? kind, Vector2 at, float k, Color leaves, Random rng)
    {
        switch (kind)
        {
            case "pine" or "snowyPine":
                Box(pic, "Trunk", at, new(7 * k, 16 * k), Trunk, new(0, -8 * k));
                // Three tiers, 46, 34 and 22 wide, rise by 15 and are 18 tall, so each overlaps
                // the one below by 3 and no sky shows between them.
                for (var j = 0; j < 3; j++)
                    Box(pic, "Crown", at, new((46 - 12 * j) * k, 18 * k), leaves.Shade(1 + 0.07f * j), new(0, (-22 - 15 * j) * k), rounded: true);
                if (kind == "snowyPine") Box(pic, "Snow", at, new(18 * k, 9 * k), new Color(240, 244, 250), new(0, -64 * k), rounded: true);
                break;
            case "palm":
                Box(pic, "Trunk", at, new(6 * k, 58 * k), new Color(140, 110, 74), new(3 * k, -29 * k));
                Box(pic, "Frond", at, new(70 * k, 13 * k), leaves, new(3 * k, -58 * k), rounded: true);
                Box(pic, "Frond", at, new(44 * k, 12 * k), leaves.Shade(1.12f), new(3 * k, -66 * k), rounded: true);
                break;
            case "cactus":
                Box(pic, "Stem", at, new(12 * k, 46 * k), leaves, new(0, -23 * k), rounded: true);
                Box(pic, "Arm", at, new(8 * k, 20 * k), leaves.Shade(0.92f), new(-12 * k, -28 * k), rounded: true);
                Box(pic, "Arm", at, new(8 * k, 16 * k), leaves.Shade(1.08f), new(12 * k, -34 * k), rounded: true);
                break;
            case "deadTree":
                Box(pic, "Trunk", at, new(6 * k, 52 * k), new Color(66, 56, 48), new(0, -26 * k));
                Box(pic, "Branch", at, new(4 * k, 22 * k), new Color(76, 64, 54), new(-9 * k, -52 * k));
                Box(pic, "Branch", at, new(4 * k, 16 * k), new Color(60, 50, 44), new(8 * k, -44 * k));
                break;
            case "ruin" or "burning":
                // Height is rolled once and shared, from 24 to 60 before scaling, so the walls,
                // lintel and smoke keep their fit whatever it comes to.
                var h = (24 + 36 * (float)rng.NextDouble()) * k;
                var wall = new Color(150, 140, 128).Shade(0.85f + 0.2f * (float)rng.NextDouble());
                Box(pic, "Wall", at, new(16 * k, h), wall, new(-14 * k, -h / 2));
                Box(pic, "Wall", at, new(12 * k, h * 0.6f), wall.Shade(0.9f), new(10 * k, -h * 0.3f));
                // Its underside rests at 0.6 of the height, which is the top of the shorter wall;
                // the extra 3 is half the lintel's own thickness.
                Box(pic, "Lintel", at, new(40 * k, 6 * k), wall.Shade(0.8f), new(-4 * k, -h * 0.6f - 3 * k));
                if (kind == "burning") Disc(pic, "Smoke", at, 30 * k, new Color(60, 56, 54, 150), new(0, -h - 12 * k));
                break;
            case "chimney":
                Box(pic, "Hall", at, new(56 * k, 28 * k), new Color(96, 92, 88), new(0, -14 * k));
                Box(pic, "Stack", at, new(9 * k, 84 * k), new Color(120, 84, 70), new(16 * k, -42 * k));
                Disc(pic, "Smoke", at, 26 * k, new Color(70, 66, 64, 150), new(24 * k, -96 * k));
                Disc(pic, "Smoke", at, 36 * k, new Color(90, 86, 84, 110), new(38 * k, -112 * k));
                break;
            // Also takes a null kind and any name not listed above, and draws a round-crowned
            // tree. The trunk reaches 3 below the horizon, where the ground painted later covers
            // it.
            default:
                Box(pic, "Trunk", at, new(7 * k, 30 * k), Trunk, new(0, -12 * k));
                Disc(pic, "Crown", at, 46 * k, leaves, new(0, -40 * k));
                Disc(pic, "Crown", at, 30 * k, leaves.Shade(1.15f), new(-4 * k, -54 * k));
                break;
        }
    }

    private static void Ground(GameObject pic, ThemeLook theme)
    {
        Band(pic, "Ground", Horizon, 1, theme.Ground, bottomOverlap: 0);
        Band(pic, "Field", Horizon, Horizon + 0.05f, theme.Ground.Shade(1.08f), bottomOverlap: 0);
        // The road spans 0.765 to 0.835 of the height, and the darker edge continues from exactly
        // there to 0.843. Both lie over the ground band, so they must come after it.
        Band(pic, "Road", Road - 0.035f, Road + 0.035f, theme.Dirt, bottomOverlap: 0);
        Band(pic, "RoadEdge", Road + 0.035f, Road + 0.043f, theme.Dirt.Shade(0.8f), bottomOverlap: 0);
    }

    /// <summary>
    /// Facing is 1 or -1 and mirrors the door, tower, flag and sandbags about x, so the door looks
    /// at the enemy. The side's palette must hold "uniform" and "accent", as the lookups have no
    /// fallback.
    /// </summary>
    private static void Headquarters(GameObject pic, float x, IReadOnlyDictionary<string, Color> side, int facing)
    {
        var at = new Vector2(x, Road);
        var main = side["uniform"].Shade(0.95f);
        var accent = side["accent"];
        // Drawn before the bunker, because the tower's foot at -80 reaches below the bunker's top
        // at -84 and should be hidden behind it.
        Box(pic, "Tower", at, new(48, 64), main.Shade(0.9f), new(-facing * 44, -112));
        Box(pic, "TowerTop", at, new(60, 9), main.Shade(0.7f), new(-facing * 44, -146));
        Box(pic, "Pole", at, new(4, 70), new Color(210, 210, 210), new(-facing * 44, -184));
        // The 25 is half the flag's width plus half the pole's, 23 + 2, so the cloth starts right
        // at the pole's edge.
        Box(pic, "Flag", at, new(46, 28), accent, new(-facing * 44 + facing * 25, -204));
        Box(pic, "Bunker", at, new(176, 84), main, new(0, -42));
        Box(pic, "Roof", at, new(190, 10), main.Shade(0.72f), new(0, -88));
        Box(pic, "Stripe", at, new(176, 10), accent, new(0, -66));
        Box(pic, "Door", at, new(34, 46), new Color(40, 36, 30), new(facing * 58, -23));
        Box(pic, "Slit", at, new(34, 8), new Color(30, 30, 30), new(-36, -46));
        Box(pic, "Slit", at, new(34, 8), new Color(30, 30, 30), new(14, -46));
        // Four bags 14 tall stack edge to edge from the road line, every second one 2 pixels
        // further out. The inner edge is at 89, just clear of the bunker's 88.
        for (var i = 0; i < 4; i++)
            Box(pic, "Sandbag", at, new(30, 14), Sandbag, new(facing * (104 + 2 * (i % 2)), -7 - 14 * i), rounded: true);
    }

    private static void Army(GameObject pic, IReadOnlyDictionary<string, Color> side, float x, int facing, Random rng)
    {
        Tank(pic, side, new(x, Road), facing);
        for (var i = 0; i < 5; i++)
        {
            // Soldiers walk ahead of their tank. The foremost can reach 0.443 on our side and
            // 0.557 on theirs, which leaves the middle open for the fire.
            var dx = facing * (0.045f + i * 0.03f + 0.008f * (float)rng.NextDouble());
            Soldier(pic, side, new(x + dx, Road + 0.012f), facing, 0.95f + 0.1f * (float)rng.NextDouble());
        }
    }

    /// <summary>
    /// Built upward from the feet, with each part overlapping the last by about a pixel so that the
    /// figure has no gaps. Besides the headquarters' colours, the palette must hold "dark", "metal"
    /// and "skin".
    /// </summary>
    private static void Soldier(GameObject pic, IReadOnlyDictionary<string, Color> side, Vector2 at, int facing, float k)
    {
        Box(pic, "Legs", at, new(12 * k, 20 * k), side["dark"], new(0, -10 * k));
        Box(pic, "Body", at, new(16 * k, 22 * k), side["uniform"], new(0, -30 * k), rounded: true);
        Box(pic, "Rifle", at, new(26 * k, 4 * k), side["metal"], new(facing * 12 * k, -32 * k));
        Disc(pic, "Head", at, 11 * k, side["skin"], new(0, -45 * k));
        Box(pic, "Helmet", at, new(16 * k, 7 * k), side["uniform"].Shade(0.85f), new(0, -50 * k), rounded: true);
        Box(pic, "Armband", at, new(6 * k, 5 * k), side["accent"], new(-facing * 5 * k, -34 * k));
    }

    private static void Tank(GameObject pic, IReadOnlyDictionary<string, Color> side, Vector2 at, int facing)
    {
        Box(pic, "Tracks", at, new(104, 20), side["dark"], new(0, -10), rounded: true);
        for (var i = 0; i < 5; i++) Disc(pic, "Wheel", at, 14, side["metal"], new(-40 + 20 * i, -10));
        Box(pic, "Hull", at, new(96, 24), side["uniform"], new(0, -30), rounded: true);
        Box(pic, "Turret", at, new(50, 22), side["uniform"].Shade(0.88f), new(-facing * 6, -50), rounded: true);
        // The barrel runs from 16 to 68 ahead of the centre and the turret ends at 19, so they
        // join with 3 pixels of overlap for either facing.
        Box(pic, "Barrel", at, new(52, 6), side["metal"], new(facing * 42, -52));
        Box(pic, "Mark", at, new(12, 8), side["accent"], new(-facing * 10, -50));
    }

    private static void Fire(GameObject pic, Palettes palettes, Random rng)
    {
        for (var i = 0; i < 3; i++)
        {
            var x = 0.4f + 0.08f * i + 0.03f * (float)rng.NextDouble();
            var y = Road - 0.04f - 0.03f * (float)rng.NextDouble();
            // The first and third tracers are ours and the second is theirs; each palette must
            // hold "tracer", and the enemy's also "shell" for the blast below.
            var side = i % 2 == 0 ? palettes.Friendly : palettes.Enemy;
            Box(pic, "Tracer", new(x, y), new(34, 3), side["tracer"]);
        }
        var blast = new Vector2(0.52f + 0.06f * (float)rng.NextDouble(), Road - 0.01f);
        // From the largest disc to the smallest, so the bright flash ends up on top of the blast
        // and the smoke.
        Disc(pic, "Smoke", blast, 96, new Color(90, 88, 84, 150), new(10, -64));
        Disc(pic, "Smoke", blast, 66, new Color(120, 118, 112, 140), new(-30, -104));
        Disc(pic, "Blast", blast, 52, palettes.Enemy["shell"].WithAlpha((byte)210), new(0, -22));
        Disc(pic, "Flash", blast, 26, new Color(255, 246, 200), new(0, -20));
    }

    private static void Trench(GameObject pic, ThemeLook theme, Random rng)
    {
        Band(pic, "Trench", 0.93f, 1, theme.Dirt.Shade(0.62f), bottomOverlap: 0);
        for (var i = 0; i < 26; i++)
        {
            // The bags step by 0.04 up to the right edge but stay 58 pixels wide. At 1400 pixels
            // across a step is 56, so they just overlap before the random shift; a much wider
            // picture would show gaps.
            var x = i * 0.04f + 0.01f * (float)rng.NextDouble();
            Box(pic, "Sandbag", new(x, 0.93f), new(58, 22), Sandbag.Shade(0.85f + 0.2f * (float)rng.NextDouble()), new(0, -2), rounded: true);
        }
    }

    // Shapes placed at a share of the picture plus a pixel offset; none of them takes clicks.

    private static void Band(GameObject pic, string name, float y0, float y1, Color c, float bottomOverlap)
    {
        var go = pic.AddChild(name);
        // The anchors hold the band to its shares of the height, and the negative last inset
        // pushes its lower edge down by that many pixels, under the next band.
        go.AddComponent<RectTransform>().Stretch(new(0, y0), new(1, y1), 0, 0, 0, -bottomOverlap);
        go.AddComponent<Image>().Color = c;
    }

    private static void Box(GameObject pic, string name, Vector2 at, Vector2 size, Color c, Vector2 offset = default, bool rounded = false, float radius = 0)
    {
        var img = pic.AddNode(name, at, offset, size).AddComponent<Image>();
        img.Color = c;
        // The radius counts only when rounded is set. Left at zero it becomes a third of the
        // shorter side, so a bag of 58 by 22 gets about 7.3.
        if (rounded) { img.Shape = ImageShape.Rounded; img.Radius = radius > 0 ? radius : MathF.Min(size.X, size.Y) / 3; }
    }

    private static void Disc(GameObject pic, string name, Vector2 at, float diameter, Color c, Vector2 offset = default)
    {
        var img = pic.AddNode(name, at, offset, new Vector2(diameter, diameter)).AddComponent<Image>();
        img.Color = c;
        img.Shape = ImageShape.Circle;
    }
}
