using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Battle;
using Trenchfire.Engine.Physics;

namespace Trenchfire.Looks;

/// <summary>The strike aircraft: its model, its bombs and its two flights (the player's west to east, the enemy's back).</summary>
public static class StrikeTemplates
{
    /// <summary>Low enough that the view need stand back only a little to show the whole aircraft under the top HUD.</summary>
    public const float FlightHeight = 14f;
    /// <summary>How far it dips over the middle of the field.</summary>
    public const float Dip = 3f;
    /// <summary>Where the player's aircraft sets off, behind our lines; the enemy's mirrors it.</summary>
    public static readonly Vector3 PlayerStart = new(-Ground.FieldHalfWidth - 26, FlightHeight, 4);
    public static readonly Vector3 EnemyStart = new(Ground.FieldHalfWidth + 26, FlightHeight, 4);
    /// <summary>Length of a flight along the field.</summary>
    public const float Span = 2 * Ground.FieldHalfWidth + 60;
    /// <summary>The steepest a bomb is let go: even a slow bomb from a fast aircraft visibly falls.</summary>
    public static readonly float LeastDropPitch = MathF.PI / 6;

    /// <summary>How steeply the bombs leave, below the nose: along a path that keeps pace with the aircraft, so each
    /// falls from under it rather than shooting ahead or dropping behind.</summary>
    public static float DropPitch(AirStrikeDef def)
    {
        var along = Span / def.FlightTime;
        var speed = def.ProjectileSpeed * strike_plane.AirVelocityFactor;
        return MathF.Max(LeastDropPitch, MathF.Acos(Math.Clamp(along / speed, 0, 1)));
    }

    public static Template Plane(AirStrikeDef def)
    {
        var bomb = Bomb(def);
        return new Template("StrikePlane", w => Build(w, def, bomb));
    }

    /// <summary>The blast's reach around where a bomb falls: what its trigger meets on the way down, about a soldier
    /// and a half to either side along the road.</summary>
    public static readonly Vector3 BombReach = new(1.2f, 2.4f, 1.4f);

    /// <summary>A strike's bomb: an olive body with a nose, a tail and crossed fins, falling along its path with a
    /// trigger as wide as its blast; it bursts where it lands or hits. Spent bombs are kept for the next one.</summary>
    public static Template Bomb(AirStrikeDef def)
    {
        var blast = BombBlastTemplate();
        return new Template("air_bomb", w =>
        {
            var go = w.CreateObject("air_bomb");
            go.Tag = "projectile";
            var col = go.AddComponent<BoxCollider>();
            col.IsTrigger = true;
            col.Size = BombReach;
            go.AddComponent<projectile>().velocity = def.ProjectileSpeed;
            var model = go.AddChild("Model");
            var olive = new Color(78, 84, 58);
            var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            Prims.Add(w, model, "Body", Shape.Sphere, Vector3.Zero, new(0.56f, 0.56f, 1.45f), olive);
            Prims.Add(w, model, "Band", Shape.Cylinder, new(0, 0, 0.26f), new(0.58f, 0.09f, 0.58f), new Color(196, 170, 60)).Transform.LocalRotation = along;
            Prims.Add(w, model, "Tail", Shape.Cone, new(0, 0, -0.72f), new(0.36f, 0.48f, 0.36f), olive.Shade(0.85f)).Transform.LocalRotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            Prims.Add(w, model, "FinAcross", Shape.Cube, new(0, 0, -0.86f), new(0.76f, 0.06f, 0.36f), olive.Shade(0.75f));
            Prims.Add(w, model, "FinUp", Shape.Cube, new(0, 0, -0.86f), new(0.06f, 0.76f, 0.36f), olive.Shade(0.75f));
            var fall = go.AddComponent<BombFall>();
            fall.model = model.Transform;
            fall.blast = blast;
            return go;
        }, pooled: true);
    }

    /// <summary>A bomb's burst: a white flash, a ball of fire and dirt thrown up, and smoke that hangs a moment.</summary>
    private static Template BombBlastTemplate() => new("BombBlast", w =>
    {
        var go = w.CreateObject("BombBlast");
        var b = go.AddComponent<BombBlast>();
        b.parts =
        [
            Burst(go, "Flash", 1, 0.1f, 0, 0, 180, 2.2f, 1.4f, new Color(255, 236, 160), new Color(255, 170, 60, 0), Vector3.Zero),
            Burst(go, "Fire", 14, 0.45f, 2, 6, 70, 0.9f, 0.2f, new Color(255, 190, 70), new Color(200, 70, 20, 0), new(0, -2, 0)),
            Burst(go, "Dirt", 10, 0.8f, 4, 8, 35, 0.35f, 0.2f, new Color(96, 80, 60), new Color(80, 70, 56, 0), new(0, -14, 0)),
            Burst(go, "Smoke", 8, 1.4f, 0.6f, 1.6f, 60, 0.8f, 2.4f, new Color(90, 86, 80, 200), new Color(120, 118, 112, 0), new(0, 0.8f, 0)),
        ];
        return go;
    }, pooled: true);

    private static ParticleSystem Burst(GameObject on, string name, int count, float life, float speedMin, float speedMax, float spread,
        float startSize, float endSize, Color start, Color end, Vector3 gravity)
    {
        var go = on.AddChild(name);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // thrown upward
        var p = go.AddComponent<ParticleSystem>();
        // Numbers of its own, so the blasts never move the battle's own sequence.
        p.Random = new GameRandom(31);
        p.MaxParticles = count;
        p.Burst = count;
        p.Lifetime = life;
        p.SpeedMin = speedMin; p.SpeedMax = speedMax;
        p.Spread = spread;
        p.StartSize = startSize; p.EndSize = endSize;
        p.StartColor = start;
        p.EndColor = end;
        p.Gravity = gravity;
        p.Shape = Shape.Sphere;
        return p;
    }

    private static GameObject Build(World w, AirStrikeDef def, Template shot)
    {
        var sides = SideColours.Of(w);
        var go = w.CreateObject("StrikePlane");
        go.Tag = BattleCamera.AircraftTag;
        // The plane's own step goes first, so the end of the battle freezes it before its animator moves it again.
        var plane = go.AddComponent<strike_plane>();
        plane.fireRate = def.FireRate;
        plane.damage = def.Damage;
        plane.Projectile = shot;

        var model = go.AddChild("Model");
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var silver = new Color(168, 176, 184);
        Prims.Add(w, model, "Fuselage", Shape.Cylinder, Vector3.Zero, new(0.9f, 5.2f, 0.9f), silver).Transform.LocalRotation = along;
        Prims.Add(w, model, "Nose", Shape.Cone, new(0, 0, 2.85f), new(0.8f, 0.6f, 0.8f), silver.Shade(0.8f)).Transform.LocalRotation = along;
        Prims.Add(w, model, "Cockpit", Shape.Sphere, new(0, 0.45f, 0.6f), new(0.55f, 0.45f, 1.1f), new Color(120, 170, 200));
        Prims.Add(w, model, "Wings", Shape.Cube, new(0, -0.15f, 0.5f), new(7.4f, 0.14f, 1.4f), silver.Shade(0.95f));
        Prims.Add(w, model, "Tail", Shape.Cube, new(0, 0.1f, -2.3f), new(2.6f, 0.1f, 0.8f), silver.Shade(0.95f));
        var fin = Prims.Add(w, model, "Fin", Shape.Cube, new(0, 0.6f, -2.35f), new(0.1f, 1.1f, 0.8f), silver.Shade(0.9f));
        var roundelL = Prims.Add(w, model, "RoundelL", Shape.Cylinder, new(-2.6f, -0.06f, 0.5f), new(0.9f, 0.03f, 0.9f), sides.Ours);
        var roundelR = Prims.Add(w, model, "RoundelR", Shape.Cylinder, new(2.6f, -0.06f, 0.5f), new(0.9f, 0.03f, 0.9f), sides.Ours);
        var prop = Prims.Add(w, model, "Propeller", Shape.Cube, new(0, 0, 3.2f), new(2.2f, 0.16f, 0.06f), new Color(50, 50, 54));

        // The bomb bay, under the wings.
        var barrel = go.AddChild("Barrel", new Vector3(0, -0.7f, 0.4f));
        barrel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, DropPitch(def));
        plane.barrel = barrel.Transform;

        var engine = go.AddComponent<AudioSource>();
        engine.Clip = SoundBank.plane;
        engine.Volume = w.Settings.GetFloat("sound");
        engine.PlayOnAwake = true;

        var anim = go.AddComponent<Animator>();
        var livery = new[] { roundelL.GetComponent<Renderer>()!, roundelR.GetComponent<Renderer>()!, fin.GetComponent<Renderer>()! };
        var length = def.FlightTime;
        anim.AddState(Flight("flight", length, +1, sides.Ours, model.Transform, prop.Transform, livery));
        anim.AddState(Flight("spitfire_AI", length, -1, sides.Theirs, model.Transform, prop.Transform, livery));
        anim.DefaultState = "flight";
        return go;
    }

    /// <summary>A flight along the field in direction <paramref name="dir"/> from where the aircraft was created, dipping
    /// over the middle; its last event removes the aircraft.</summary>
    private static AnimState Flight(string name, float length, float dir, Color markings, Transform model, Transform prop, Renderer[] livery)
    {
        var origin = Vector3.Zero;
        var state = new AnimState(name, length, (a, t) =>
        {
            if (t == 0)
            {
                origin = a.Transform.Position;
                foreach (var r in livery) r.Tint = r.Name == "Fin" ? markings.Shade(0.9f) : markings;
            }
            var u = t / length;
            a.Transform.Position = origin + new Vector3(dir * Span * u, -Dip * MathF.Sin(MathF.PI * u), 0);
            model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.08f * MathF.Sin(MathF.Tau * u));
            prop.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 40);
        });
        state.Events.Add((length, "delete"));
        return state;
    }
}
