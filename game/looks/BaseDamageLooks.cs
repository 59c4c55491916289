using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;

namespace Trenchfire.Looks;

/// <summary>The damage a headquarters shows as it is worn down: cracks and a thin smoke, then scorch marks, rubble and
/// a leaning flag under black smoke, then fire in its windows and on its roof.</summary>
public static class BaseDamageLooks
{
    private static readonly Color Crack = new(26, 24, 22), Scorch = new(34, 30, 28, 230), Rubble = new(108, 100, 88);
    private static readonly Color Glow = new(255, 132, 36);

    /// <summary>Adds the stages to the headquarters <paramref name="hq"/> built by the battlefield (bunker 12 wide,
    /// 6 high, its face at z = 6; a pole named "Pole" and a flag named "Flag").</summary>
    public static BaseDamage Dress(World w, GameObject hq, Library.unitType side)
    {
        var dir = side == Library.unitType.friendly ? 1f : -1f;
        var d = hq.AddComponent<BaseDamage>();

        var one = hq.AddChild("Damage1");
        CrackLine(w, one, new(-dir * 1.5f, 4.6f), [new(0.8f, -0.9f), new(-0.5f, -0.8f), new(0.7f, -0.9f)]);
        CrackLine(w, one, new(dir * 4.5f, 5.8f), [new(-0.6f, -0.7f), new(0.4f, -0.9f)]);
        Smoke(one, "Smoke", new(dir * 2.5f, 6.8f, 0), new Color(120, 118, 114, 150), rate: 5, size: 3.5f);

        var two = hq.AddChild("Damage2");
        CrackLine(w, two, new(dir * 1f, 2.8f), [new(0.9f, 0.6f), new(0.5f, -0.8f), new(1.0f, 0.4f)]);
        CrackLine(w, two, new(-dir * 4.4f, 2.4f), [new(-0.5f, 0.9f), new(0.6f, 0.8f)]);
        Prims.Box(w, two, "Scorch", new(dir * 3, 4.9f, 6.1f), new(2.8f, 1.8f, 0.1f), Scorch);
        Prims.Box(w, two, "Scorch", new(-dir * 2.6f, 6.62f, 1), new(3.6f, 0.1f, 4), Scorch);
        Prims.Box(w, two, "Breach", new(dir * 5.4f, 5.6f, 5.4f), new(2.2f, 1.4f, 1.4f), Crack);
        for (var i = 0; i < 4; i++)
            Prims.Box(w, two, "Rubble", new(dir * (3 + i * 1.1f), 0.3f, 7 + (i % 2) * 0.8f), new(0.7f, 0.5f, 0.6f), Rubble.Shade(0.85f + 0.1f * i));
        Smoke(two, "BlackSmoke", new(-dir * 1f, 6.8f, 1), new Color(40, 38, 36, 180), rate: 7, size: 4.2f);

        var three = hq.AddChild("Damage3");
        for (var i = -1; i <= 1; i += 2)
            Prims.Box(w, three, "Burning", new(i * 3, 3.8f, 6.16f), new(2.0f, 0.5f, 0.1f), Glow);
        Fire(three, "Fire", new(dir * 3.2f, 6.7f, 2));
        Fire(three, "Fire", new(-dir * 3.5f, 12.8f, -2));

        d.stages = [one, two, three];
        d.chips = Chips(hq, new(dir * 6.3f, 3.2f, 2.5f));
        var pole = hq.Transform.Find("Pole");
        var flag = hq.Transform.Find("Flag");
        if (pole is not null && flag is not null)
        {
            d.flag = [pole, flag];
            d.flagFoot = pole.LocalPosition - new Vector3(0, pole.LocalScale.Y / 2, 0);
        }
        return d;
    }

    /// <summary>A crack on the bunker's face: thin dark strokes from <paramref name="start"/>, one per step.</summary>
    private static void CrackLine(World w, GameObject parent, Vector2 start, Vector2[] steps)
    {
        var at = start;
        foreach (var s in steps)
        {
            // A box is placed by its centre, so each stroke sits halfway along its step and is
            // turned to the step's angle. From (-1.5, 4.6) a step of (0.8, -0.9) gives a centre of
            // (-1.1, 4.15), a length of about 1.2 and a turn of about -48 degrees; the next stroke
            // starts at (-0.7, 3.7).
            var mid = at + s / 2;
            var stroke = Prims.Box(w, parent, "Crack", new(mid.X, mid.Y, 6.08f), new(s.Length(), 0.12f, 0.06f), Crack);
            stroke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(s.Y, s.X));
            at += s;
        }
    }

    private static ParticleSystem Emitter(GameObject parent, string name, Vector3 at)
    {
        var go = parent.AddChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // emit upward
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnEnable = true;
        p.Burst = 0;
        // With no burst and no end, the caller's Rate alone decides how many particles appear.
        p.Duration = float.PositiveInfinity;
        p.Shape = Shape.Sphere;
        return p;
    }

    private static void Smoke(GameObject parent, string name, Vector3 at, Color color, float rate, float size)
    {
        var p = Emitter(parent, name, at);
        // Above the steady count of rate times lifetime, at most 7 * 4 = 28 here, so the cap does
        // not thin the plume; raise it along with either value.
        p.MaxParticles = 40;
        p.Rate = rate;
        p.Lifetime = 4f;
        p.SpeedMin = 1.2f; p.SpeedMax = 2.4f;
        p.Spread = 18;
        p.StartSize = size * 0.4f; p.EndSize = size;
        p.StartColor = color;
        p.EndColor = color.WithAlpha(0);
        p.Gravity = new Vector3(-0.4f, 0.3f, 0);
    }

    // Concrete knocked off the wall facing the field by a hit: a handful of grey bits thrown out and falling.
    private static ParticleSystem Chips(GameObject hq, Vector3 at)
    {
        var go = hq.AddChild("Chips");
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, at.X > 0 ? MathF.PI / 2 : -MathF.PI / 2);
        var p = go.AddComponent<ParticleSystem>();
        // Numbers of its own: how often a wall is hit must not move the battle's own sequence.
        p.Random = new GameRandom(at.X > 0 ? 17 : 23);
        p.Burst = 7;
        p.Rate = 0;
        p.Duration = 0.1f;
        p.MaxParticles = 40;
        p.Lifetime = 0.9f;
        p.SpeedMin = 3; p.SpeedMax = 7;
        p.Spread = 55;
        p.StartSize = 0.35f; p.EndSize = 0.2f;
        p.StartColor = new Color(150, 144, 132);
        p.EndColor = new Color(110, 104, 96, 0);
        p.Gravity = new Vector3(0, -16, 0);
        p.Shape = Shape.Cube;
        return p;
    }

    private static void Fire(GameObject parent, string name, Vector3 at)
    {
        var p = Emitter(parent, name, at);
        p.MaxParticles = 48;
        p.Rate = 30;
        p.Lifetime = 0.8f;
        p.SpeedMin = 1.5f; p.SpeedMax = 3.5f;
        p.Spread = 25;
        p.StartSize = 1.3f; p.EndSize = 0.3f;
        p.StartColor = new Color(255, 200, 70);
        p.EndColor = new Color(200, 40, 20, 0);
        p.Gravity = new Vector3(0, 2f, 0);
    }
}
