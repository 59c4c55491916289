/*
 * Draws four icons from simple shapes in a square centred on the origin, with y growing downwards,
 * so negative y is up. Each method takes the icon's main colour and derives its shades from it,
 * with fixed colours for some details. Shapes are painted in call order and later ones cover
 * earlier ones, so details must follow the bodies they lie on.
 */
using System.Numerics;
using EColor = Trenchfire.Engine.Color;

namespace Trenchfire.Desktop.Ui;

/// <summary>The icons of weapons and of levelling up, in the same unit square as the others.</summary>
internal sealed partial class IconPainter
{
    private void Scope(EColor c)
    {
        Ring(0, 0, 0.3f, 0.37f, 0, 360, c);
        Line(new(0, -0.46f), new(0, -0.14f), 0.06f, c.Shade(0.8f));
        Line(new(0, 0.14f), new(0, 0.46f), 0.06f, c.Shade(0.8f));
        Line(new(-0.46f, 0), new(-0.14f, 0), 0.06f, c.Shade(0.8f));
        Line(new(0.14f, 0), new(0.46f, 0), 0.06f, c.Shade(0.8f));
        Circle(0, 0, 0.06f, c);
    }

    private void Bullets(EColor c)
    {
        // Three rounds centred at x -0.25, 0 and 0.25; cases 0.18 wide leave gaps of 0.07 between
        // them.
        for (var i = -1; i <= 1; i++)
        {
            var x = i * 0.25f;
            Box(x - 0.09f, -0.06f, x + 0.09f, 0.4f, c);
            var copper = new EColor(190, 120, 70);
            Sector(x, -0.06f, 0.09f, 180, 360, copper);
            Tri(new(x - 0.075f, -0.1f), new(x + 0.075f, -0.1f), new(x, -0.36f), copper);
            Box(x - 0.1f, 0.33f, x + 0.1f, 0.4f, c.Shade(0.7f));
            Box(x - 0.05f, 0, x - 0.02f, 0.3f, Light(c, 0.4f));
        }
    }

    private void Rocket(EColor c)
    {
        var body = c;
        // Along the diagonal from bottom left to top right.
        Line(new(-0.24f, 0.24f), new(0.2f, -0.2f), 0.2f, body);
        Tri(new(0.16f, -0.3f), new(0.42f, -0.42f), new(0.3f, -0.16f), new EColor(206, 64, 52));
        // The two fins mirror each other across the body's diagonal: (x, y) becomes (-y, -x), so
        // moving a corner of one means moving its partner.
        Tri(new(-0.2f, 0.08f), new(-0.38f, 0.1f), new(-0.26f, 0.22f), body.Shade(0.7f));
        Tri(new(-0.08f, 0.2f), new(-0.1f, 0.38f), new(-0.22f, 0.26f), body.Shade(0.7f));
        Circle(-0.36f, 0.36f, 0.08f, new EColor(255, 170, 40));
        Line(new(-0.12f, 0.06f), new(0.1f, -0.16f), 0.05f, Light(body, 0.35f));
    }

    private void ArrowUp(EColor c)
    {
        Tri(new(0, -0.44f), new(0.38f, -0.02f), new(-0.38f, -0.02f), c);
        // The shaft starts at -0.04, just above the head's base at -0.02, so no seam shows between
        // them.
        Box(-0.15f, -0.04f, 0.15f, 0.42f, c);
        Box(0.02f, -0.04f, 0.15f, 0.42f, c.Shade(0.8f));
    }
}
