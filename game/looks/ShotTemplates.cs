using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;

namespace Trenchfire.Looks;

/// <summary>Templates of shots and reward pop-ups.</summary>
public static class ShotTemplates
{
    public static readonly Color Gold = new(255, 204, 64);
    public static readonly Color GemCyan = new(90, 230, 250);

    /// <summary>A small bright tracer with a trigger collider, flying at <paramref name="velocity"/>. Spent shots
    /// are kept for the next one fired.</summary>
    public static Template Projectile(string name, float velocity, Vector3 size, Color color, int layer = 0) => new(name, w =>
    {
        var go = w.CreateObject(name);
        go.Tag = "projectile";
        go.Layer = layer;
        var col = go.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Size = size;
        var shot = go.AddComponent<projectile>();
        shot.velocity = velocity;
        Prims.Add(w, go, "Tracer", Shape.Cube, Vector3.Zero, size, color);
        InFlight(w, go, velocity, size, color);
        return go;
    }, pooled: true);

    /// <summary>How long a bullet's streak is: the way it flies in this many seconds, so a fast one reads at a glance.</summary>
    public const float StreakSeconds = 1 / 30f;

    // What shows of a shot in flight besides its body: a thin bullet draws a streak behind it; a long, thick one (a
    // rocket) leaves a trail of smoke; a round or short thick one (a grenade, a shell) a short glowing tail.
    private static void InFlight(World w, GameObject go, float velocity, Vector3 size, Color color)
    {
        var width = MathF.Max(size.X, size.Y);
        if (width < 0.15f)
        {
            var length = MathF.Max(size.Z, velocity * StreakSeconds);
            Prims.Add(w, go, "Streak", Shape.Cube, new(0, 0, size.Z / 2 - length / 2), new(width * 0.6f, width * 0.6f, length), color.Shade(0.85f));
        }
        else if (size.Z >= 2.5f * width)
        {
            var trail = go.AddChild("Trail", new Vector3(0, 0, -size.Z / 2));
            var p = trail.AddComponent<ParticleSystem>();
            // Numbers of its own, so smoke never moves the battle's own sequence.
            p.Random = new GameRandom(29);
            p.PlayOnEnable = true;
            p.Duration = float.PositiveInfinity;
            p.Burst = 0;
            p.Rate = 45;
            p.MaxParticles = 40;
            p.Lifetime = 0.6f;
            p.SpeedMin = 0.2f; p.SpeedMax = 0.8f;
            p.Spread = 30;
            p.StartSize = width * 1.1f; p.EndSize = width * 3.5f;
            p.StartColor = new Color(235, 225, 205, 200);
            p.EndColor = new Color(150, 150, 150, 0);
            p.Gravity = new Vector3(0, 0.6f, 0);
            p.Shape = Shape.Sphere;
            Prims.Add(w, go, "Flame", Shape.Cube, new(0, 0, -size.Z / 2 - 0.12f), new(width * 0.7f, width * 0.7f, 0.25f), new Color(255, 170, 60));
        }
        else
            Prims.Add(w, go, "Glow", Shape.Cube, new(0, 0, -size.Z / 2 - 0.2f), new(width * 0.5f, width * 0.5f, 0.4f), new Color(255, 200, 110));
    }

    /// <summary>A kind's shot in its model's size and colour, on its side's shot layer.</summary>
    public static Template ForModel(string name, ShotLook look, IReadOnlyDictionary<string, Color> colors, float velocity, Library.unitType side)
    {
        var layer = side == Library.unitType.friendly ? Ground.LayerFriendlyShots : Ground.LayerEnemyShots;
        return Projectile(name, velocity, look.Size, look.Color.Resolve(colors), layer);
    }

    /// <summary>A rising "+amount": gold for money, cyan for gems.</summary>
    public static Template Popup(string name, Color color) => new(name, w =>
    {
        var go = w.CreateObject(name);
        var text = go.AddComponent<WorldText>();
        text.Text = "+0";
        text.Color = color;
        text.Size = 1.4f;
        go.AddComponent<moneyEarned>().mesh = text;
        return go;
    });
}
