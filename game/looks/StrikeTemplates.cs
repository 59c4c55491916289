using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Battle;

namespace Trenchfire.Looks;

/// <summary>The strike aircraft: its model, its guns and its two flights (the player's west to east, the enemy's back).</summary>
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
    /// <summary>The guns point this far below the nose, so the stream lands some 40 units ahead of the aircraft.</summary>
    public static readonly float GunPitch = MathF.Atan2(FlightHeight, 40);

    public static Template Plane(AirStrikeDef def)
    {
        var friendlyShot = ShotTemplates.Projectile("air_shot", def.ProjectileSpeed, new(0.12f, 0.12f, 0.8f), new Color(255, 240, 150));
        return new Template("StrikePlane", w => Build(w, def, friendlyShot));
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

        var barrel = go.AddChild("Barrel", new Vector3(0, -0.4f, 2.4f));
        barrel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, GunPitch);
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
