using System.Numerics;
using EColor = Trenchfire.Engine.Color;

namespace Trenchfire.Desktop.Ui;

/// <summary>The army bar's card icons: one figure per kind, told apart by its weapon and headgear at a glance.</summary>
internal sealed partial class IconPainter
{
    private static readonly EColor Uniform = new(112, 138, 70), Skin = new(232, 192, 150), Wood = new(150, 96, 52);
    private static readonly EColor Steel = new(62, 66, 72), Brass = new(214, 170, 72), Flame = new(255, 170, 40);

    /// <summary>Draws the card icon named <paramref name="icon"/>; false when it is not one of them.</summary>
    private bool KindIcon(string icon, EColor tint, bool natural)
    {
        EColor Main(EColor own) => natural ? own : tint;
        switch (icon)
        {
            case "rifleman": Rifleman(Main(Uniform)); return true;
            case "machinegunner": MachineGunner(Main(Uniform)); return true;
            case "marksman": Marksman(Main(Uniform)); return true;
            case "grenadier": Grenadier(Main(Uniform)); return true;
            case "antitank": AntiTank(Main(Uniform)); return true;
            default: return false;
        }
    }

    /// <summary>Head and shoulders facing right, centred on <paramref name="x"/>; a steel helmet unless told otherwise.</summary>
    private void Trooper(EColor uniform, float x, bool helmet = true)
    {
        RBox(x - 0.25f, 0.17f, x + 0.25f, 0.5f, 0.6f, uniform);
        Box(x - 0.03f, 0.17f, x + 0.03f, 0.5f, uniform.Shade(0.8f));
        Circle(x, -0.02f, 0.15f, Skin);
        if (!helmet) return;
        Sector(x, -0.06f, 0.21f, 180, 360, uniform.Shade(0.8f));
        RBox(x - 0.26f, -0.09f, x + 0.26f, -0.03f, 1f, uniform.Shade(0.6f));
    }

    private void Rifleman(EColor c)
    {
        Trooper(c, -0.1f);
        // The rifle across the chest, bayonet up and forward.
        Line(new(-0.34f, 0.44f), new(-0.1f, 0.2f), 0.12f, Wood);
        Line(new(-0.14f, 0.24f), new(0.34f, -0.28f), 0.06f, Steel);
        Line(new(0.34f, -0.28f), new(0.46f, -0.44f), 0.03f, new EColor(210, 214, 220));
        Circle(0.06f, 0.1f, 0.06f, Skin);
    }

    private void MachineGunner(EColor c)
    {
        Trooper(c, -0.22f);
        // A heavy gun on its bipod in front, fed by a belt.
        Box(-0.12f, 0.1f, 0.16f, 0.26f, Steel);
        Box(0.16f, 0.13f, 0.48f, 0.21f, Steel.Shade(1.3f));
        for (var i = 0; i < 3; i++) Circle(0.22f + i * 0.09f, 0.17f, 0.022f, Steel.Shade(0.5f));
        Line(new(0.36f, 0.21f), new(0.27f, 0.46f), 0.035f, Steel);
        Line(new(0.36f, 0.21f), new(0.45f, 0.46f), 0.035f, Steel);
        for (var i = 0; i < 5; i++)
        {
            var bx = -0.1f - i * 0.045f;
            var by = 0.28f + i * 0.045f;
            Box(bx - 0.025f, by - 0.04f, bx + 0.025f, by + 0.04f, Brass);
        }
        Circle(-0.06f, 0.22f, 0.06f, Skin);
    }

    private void Marksman(EColor c)
    {
        Trooper(c, -0.14f, helmet: false);
        // A soft brimmed hat, and a long rifle with its telescope.
        var hat = new EColor(158, 146, 96);
        Sector(-0.14f, -0.07f, 0.18f, 180, 360, hat);
        RBox(-0.44f, -0.09f, 0.16f, -0.03f, 1f, hat.Shade(0.75f));
        Line(new(-0.46f, 0.3f), new(-0.2f, 0.24f), 0.12f, Wood);
        Line(new(-0.22f, 0.24f), new(0.48f, 0.2f), 0.045f, Steel);
        RBox(-0.06f, 0.08f, 0.24f, 0.15f, 1f, new EColor(30, 32, 36));
        Circle(0.25f, 0.115f, 0.045f, new EColor(120, 190, 230));
        // The crosshair says "picks its target" from across the bar.
        Ring(0.3f, -0.3f, 0.1f, 0.14f, 0, 360, new EColor(226, 78, 62));
        Line(new(0.3f, -0.46f), new(0.3f, -0.14f), 0.03f, new EColor(226, 78, 62));
        Line(new(0.14f, -0.3f), new(0.46f, -0.3f), 0.03f, new EColor(226, 78, 62));
    }

    private void Grenadier(EColor c)
    {
        Trooper(c, -0.14f);
        // The throwing arm raised, a grenade in hand.
        Line(new(0.04f, 0.26f), new(0.2f, -0.12f), 0.11f, c.Shade(0.9f));
        Circle(0.22f, -0.16f, 0.065f, Skin);
        var body = new EColor(74, 90, 52);
        Circle(0.28f, -0.3f, 0.13f, body);
        Line(new(0.2f, -0.3f), new(0.36f, -0.3f), 0.02f, body.Shade(0.6f));
        Line(new(0.28f, -0.42f), new(0.28f, -0.18f), 0.02f, body.Shade(0.6f));
        Box(0.24f, -0.47f, 0.33f, -0.41f, Steel);
        Ring(0.38f, -0.46f, 0.03f, 0.05f, 0, 360, new EColor(200, 200, 206));
    }

    private void AntiTank(EColor c)
    {
        Trooper(c, -0.04f);
        // A launcher tube over the shoulder: warhead forward, back-blast behind.
        Tri(new(-0.4f, 0.16f), new(-0.52f, 0.04f), new(-0.52f, 0.28f), Flame);
        Line(new(-0.42f, 0.16f), new(0.3f, 0.16f), 0.15f, new EColor(84, 96, 60));
        Box(-0.06f, 0.02f, 0.04f, 0.08f, Steel);
        Tri(new(0.3f, 0.07f), new(0.3f, 0.25f), new(0.5f, 0.16f), new EColor(206, 64, 52));
        Box(-0.02f, 0.23f, 0.04f, 0.36f, Steel);
    }
}
