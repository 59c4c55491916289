using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using Trenchfire.Engine.Ui;
using Trenchfire.Ui;

namespace Trenchfire.Looks;

/// <summary>The unit templates: a model of primitives per kind in each side's look, wired to its combat behaviour.</summary>
public static class UnitTemplates
{
    public static readonly string[] ModelNames = ["rifleman", "gunner", "sniper", "grenadier", "rocketeer", "tank"];

    /// <summary>Player units face +x, the enemy's −x; a model's forward is its local +z.</summary>
    public static readonly Quaternion FacingEnemy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
    public static readonly Quaternion FacingPlayer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);

    /// <summary>Height of every unit's eye: inside every hostile collider and every base.</summary>
    public const float EyeHeight = 1f;

    private sealed record Look(Color uniform, Color dark, Color accent, Color skin, Color metal, Color wood, Color bar);

    private static Look LookOf(Library.unitType side) => side == Library.unitType.friendly
        ? new(new(98, 116, 62), new(62, 76, 42), UiKit.Friendly, new(226, 184, 150), new(58, 60, 62), new(120, 84, 52), new(96, 204, 96))
        : new(new(122, 122, 118), new(76, 78, 84), UiKit.Enemy, new(214, 176, 146), new(46, 46, 50), new(96, 74, 58), new(226, 72, 60));

    /// <summary>The template's name: the kind's for the player (the queue tells kinds apart by it), prefixed for the enemy.</summary>
    public static string NameOf(UnitKind kind, Library.unitType side) => side == Library.unitType.friendly ? kind.name : "enemy_" + kind.name;

    public static Template For(UnitKind kind, Library.unitType side, Template moneyPopup, Template gemPopup)
    {
        var name = NameOf(kind, side);
        var shot = ShotTemplates.ForModel(name + "_shot", kind.template.model, kind.template.projectileSpeed, side);
        return new Template(name, w => Build(w, name, kind, side, shot, moneyPopup, gemPopup));
    }

    private static GameObject Build(World w, string name, UnitKind kind, Library.unitType side, Template shot, Template moneyPopup, Template gemPopup)
    {
        var look = LookOf(side);
        var model = kind.template.model;
        var tank = model == "tank";
        var friendly = side == Library.unitType.friendly;

        var go = w.CreateObject(name);
        go.Tag = "unit";
        go.Layer = friendly ? Ground.LayerFriendly : Ground.LayerEnemy;
        var col = go.AddComponent<BoxCollider>();
        col.Center = tank ? new Vector3(0, 1, 0) : new Vector3(0, 0.9f, 0);
        col.Size = tank ? new Vector3(2.2f, 2, 3.4f) : new Vector3(0.9f, 1.8f, 0.9f);

        var body = go.AddChild("Model");
        var (bodyModel, gunModel, gunAt) = ModelsOf(model, side, look);
        body.AddComponent<ModelRenderer>().Model = bodyModel;
        var gun = body.AddChild("Gun", gunAt).Transform;
        gun.GameObject.AddComponent<ModelRenderer>().Model = gunModel;

        var eye = go.AddChild("Eye", new Vector3(0, EyeHeight, 0));
        var barrel = go.AddChild("Barrel", MuzzleOf(model));
        var flash = barrel.AddComponent<ParticleSystem>();
        flash.MaxParticles = 12;
        flash.Burst = tank ? 12 : 6;
        flash.Lifetime = tank ? 0.16f : 0.08f;
        flash.SpeedMin = 2; flash.SpeedMax = tank ? 9 : 5;
        flash.Spread = 18;
        flash.StartSize = tank ? 0.6f : 0.25f; flash.EndSize = 0.05f;
        flash.StartColor = new Color(255, 240, 170); flash.EndColor = new Color(255, 140, 40, 0);
        flash.Gravity = Vector3.Zero;
        flash.Shape = Shape.Sphere;

        var fx = go.AddChild("DeathFx", new Vector3(0, 0.8f, 0));
        fx.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // emit upward
        var dust = fx.AddComponent<ParticleSystem>();
        dust.MaxParticles = 36;
        // Played at five times speed: these figures are a fifth of what the eye sees.
        dust.Burst = tank ? 36 : 22;
        dust.Lifetime = 3;
        dust.SpeedMin = 0.3f; dust.SpeedMax = tank ? 1.6f : 1;
        dust.Spread = 70;
        dust.StartSize = tank ? 0.9f : 0.45f; dust.EndSize = 0.1f;
        dust.StartColor = tank ? new Color(255, 170, 70) : new Color(150, 120, 90);
        dust.EndColor = new Color(70, 66, 60, 0);
        dust.Gravity = new Vector3(0, -0.4f, 0);
        dust.Shape = Shape.Sphere;

        // Under the model, so a fallen unit's empty bar goes with it.
        var barGo = body.AddChild("HealthBar", new Vector3(0, tank ? 3 : 2.35f, 0));
        var bar = barGo.AddComponent<Slider>();
        bar.WorldSize = tank ? new Vector2(2.4f, 0.2f) : new Vector2(1.2f, 0.14f);
        bar.FillColor = look.bar;
        barGo.SetActive(false);

        var source = go.AddComponent<AudioSource>();
        var ai = go.AddComponent<battle_ai>();
        ai.unit = kind.definition;
        ai.type = side;
        ai.layerFriendly = 1 << Ground.LayerFriendly;
        ai.layerEnemy = 1 << Ground.LayerEnemy;
        ai.range = kind.template.range;
        ai.minRange = kind.template.minRange;
        ai.speed = kind.template.speed;
        ai.eye = eye.Transform;
        ai.barrel = barrel.Transform;
        ai.projectile = shot;
        ai.moneyEarnedPrefab = moneyPopup;
        ai.gemEarnedPrefab = gemPopup;
        ai.muzzleFlash = flash;
        ai.dieParticles = dust;
        ai.goModel = body;
        ai.source = source;
        ai.shoot = SoundBank.ShotsOf(model);
        ai.die = tank ? SoundBank.wreck : SoundBank.deaths;

        AddAnimator(go, body.Transform, gun, tank);
        ai.RequireWiring();
        return go;
    }

    private static Vector3 MuzzleOf(string model) => model switch
    {
        "gunner" => new(0.24f, 1.12f, 1.05f),
        "sniper" => new(0.22f, 1.22f, 1.25f),
        "grenadier" => new(0.24f, 1.15f, 0.75f),
        "rocketeer" => new(0.26f, 1.58f, 0.95f),
        "tank" => new(0, 1.5f, 2.7f),
        _ => new(0.22f, 1.16f, 0.9f),
    };

    // ---- models ---------------------------------------------------------------------------------------

    // PERF: a unit drawn as fifteen separate primitives cost the software GL a fixed price per instance; as two
    // models, the body and the recoiling gun, the whole field of 250 fighting units went from 16 to 28 fps, of 1,000
    // from 12 to 16.
    private static readonly Dictionary<(string, Library.unitType), (Model body, Model gun, Vector3 gunAt)> Models = new();

    /// <summary>The kind's body and gun models in the side's look, made once and shared by every unit of them.</summary>
    private static (Model body, Model gun, Vector3 gunAt) ModelsOf(string model, Library.unitType side, Look look)
    {
        lock (Models)
        {
            if (Models.TryGetValue((model, side), out var made)) return made;
            var body = new List<ModelPart>();
            var gun = new List<ModelPart>();
            var gunAt = model == "tank" ? Tank(body, gun, look) : Soldier(body, gun, model, look);
            made = (new Model($"{model}/{side}", body), new Model($"{model}/{side}/gun", gun), gunAt);
            Models[(model, side)] = made;
            return made;
        }
    }

    private static void P(List<ModelPart> into, string name, Shape shape, Vector3 at, Vector3 size, Color c, Quaternion? rotation = null) =>
        into.Add(new ModelPart(name, shape, Model.Place(at, size, rotation ?? Quaternion.Identity), c));

    /// <summary>A soldier: legs, body, head and headgear, and the kind's weapon on a "Gun" child that recoils.</summary>
    private static Vector3 Soldier(List<ModelPart> body, List<ModelPart> gun, string model, Look look)
    {
        var bulky = model is "gunner" or "rocketeer";
        var width = bulky ? 0.7f : 0.6f;
        P(body, "LegL", Shape.Cube, new(-0.15f, 0.42f, 0), new(0.22f, 0.84f, 0.28f), look.dark);
        P(body, "LegR", Shape.Cube, new(0.15f, 0.42f, 0), new(0.22f, 0.84f, 0.28f), look.dark);
        P(body, "Boots", Shape.Cube, new(0, 0.06f, 0.05f), new(0.54f, 0.12f, 0.38f), new Color(40, 34, 28));
        P(body, "Body", Shape.Cube, new(0, 1.12f, 0), new(width, 0.7f, 0.4f), look.uniform);
        P(body, "Belt", Shape.Cube, new(0, 0.8f, 0), new(width + 0.02f, 0.08f, 0.42f), look.dark);
        P(body, "Armband", Shape.Cube, new(-width / 2 - 0.05f, 1.25f, 0), new(0.12f, 0.14f, 0.26f), look.accent);
        P(body, "ArmR", Shape.Cube, new(width / 2 + 0.06f, 1.12f, 0.18f), new(0.14f, 0.14f, 0.5f), look.uniform);
        P(body, "Head", Shape.Sphere, new(0, 1.66f, 0), new(0.32f, 0.34f, 0.32f), look.skin);
        switch (model)
        {
            case "sniper":
                P(body, "Cap", Shape.Cylinder, new(0, 1.82f, 0), new(0.36f, 0.1f, 0.36f), look.dark);
                P(body, "Visor", Shape.Cube, new(0, 1.8f, 0.2f), new(0.3f, 0.04f, 0.16f), look.dark);
                P(body, "Cape", Shape.Cube, new(0, 1.2f, -0.24f), new(width + 0.1f, 0.8f, 0.08f), look.uniform.Shade(0.8f));
                break;
            case "grenadier":
                P(body, "Helmet", Shape.Sphere, new(0, 1.78f, 0), new(0.42f, 0.24f, 0.44f), look.uniform.Shade(0.85f));
                P(body, "Pouches", Shape.Cube, new(0, 0.9f, 0.22f), new(0.5f, 0.16f, 0.08f), look.accent);
                P(body, "Pack", Shape.Cube, new(0, 1.15f, -0.3f), new(0.46f, 0.5f, 0.22f), look.dark);
                break;
            case "rocketeer":
                P(body, "Helmet", Shape.Sphere, new(0, 1.78f, 0), new(0.44f, 0.24f, 0.46f), look.uniform.Shade(0.85f));
                P(body, "Rockets", Shape.Cube, new(0, 1.2f, -0.32f), new(0.5f, 0.6f, 0.24f), look.dark);
                P(body, "RocketTips", Shape.Cone, new(0, 1.6f, -0.32f), new(0.4f, 0.24f, 0.2f), look.accent);
                break;
            default:
                P(body, "Helmet", Shape.Sphere, new(0, 1.78f, 0), new(0.42f, 0.24f, 0.44f), look.uniform.Shade(0.85f));
                P(body, "HelmetBand", Shape.Cylinder, new(0, 1.74f, 0), new(0.43f, 0.05f, 0.45f), look.accent);
                break;
        }

        var gunAt = new Vector3(0.24f, 1.14f, 0.2f);
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // cylinders stand along y
        switch (model)
        {
            case "gunner":
                P(gun, "Receiver", Shape.Cube, new(0, 0, 0.2f), new(0.16f, 0.18f, 0.5f), look.metal);
                P(gun, "Jacket", Shape.Cylinder, new(0, 0.02f, 0.6f), new(0.12f, 0.5f, 0.12f), look.metal.Shade(1.3f), along);
                P(gun, "AmmoBox", Shape.Cube, new(-0.14f, -0.12f, 0.2f), new(0.14f, 0.16f, 0.22f), look.accent.Shade(0.7f));
                P(gun, "Bipod", Shape.Cube, new(0, -0.16f, 0.75f), new(0.2f, 0.2f, 0.03f), look.metal);
                break;
            case "sniper":
                P(gun, "Stock", Shape.Cube, new(0, -0.02f, 0.05f), new(0.08f, 0.12f, 0.5f), look.wood);
                P(gun, "Barrel", Shape.Cylinder, new(0, 0.02f, 0.6f), new(0.05f, 0.85f, 0.05f), look.metal, along);
                P(gun, "Scope", Shape.Cylinder, new(0, 0.12f, 0.3f), new(0.07f, 0.32f, 0.07f), new Color(30, 30, 34), along);
                P(gun, "Lens", Shape.Sphere, new(0, 0.12f, 0.47f), new(0.06f, 0.06f, 0.02f), look.accent);
                break;
            case "grenadier":
                P(gun, "Stock", Shape.Cube, new(0, -0.02f, 0.05f), new(0.1f, 0.14f, 0.36f), look.wood);
                P(gun, "Tube", Shape.Cylinder, new(0, 0.02f, 0.38f), new(0.2f, 0.42f, 0.2f), look.metal, along);
                P(gun, "Drum", Shape.Cylinder, new(0, -0.04f, 0.2f), new(0.26f, 0.14f, 0.26f), look.accent.Shade(0.7f), along);
                break;
            case "rocketeer":
                gunAt = new Vector3(0.26f, 1.58f, 0.1f);
                P(gun, "Tube", Shape.Cylinder, new(0, 0, 0.15f), new(0.22f, 1.5f, 0.22f), look.uniform.Shade(0.7f), along);
                P(gun, "Muzzle", Shape.Cylinder, new(0, 0, 0.85f), new(0.28f, 0.1f, 0.28f), look.accent, along);
                P(gun, "Sight", Shape.Cube, new(-0.14f, 0.08f, 0.3f), new(0.06f, 0.12f, 0.1f), look.metal);
                break;
            default:
                P(gun, "Stock", Shape.Cube, new(0, -0.02f, 0.05f), new(0.08f, 0.12f, 0.46f), look.wood);
                P(gun, "Barrel", Shape.Cylinder, new(0, 0.02f, 0.45f), new(0.05f, 0.55f, 0.05f), look.metal, along);
                P(gun, "Bayonet", Shape.Cone, new(0, 0.02f, 0.76f), new(0.04f, 0.14f, 0.04f), new Color(200, 200, 205), along);
                break;
        }
        return gunAt;
    }

    /// <summary>A tank: hull on two tracks, turret with the side's stripe, and a gun on a "Gun" child that recoils.</summary>
    private static Vector3 Tank(List<ModelPart> body, List<ModelPart> gun, Look look)
    {
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        P(body, "TrackL", Shape.Cube, new(-0.95f, 0.38f, 0), new(0.5f, 0.76f, 3.4f), new Color(40, 40, 38));
        P(body, "TrackR", Shape.Cube, new(0.95f, 0.38f, 0), new(0.5f, 0.76f, 3.4f), new Color(40, 40, 38));
        for (var i = 0; i < 4; i++)
        {
            var z = -1.2f + i * 0.8f;
            var wheel = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            P(body, "WheelL", Shape.Cylinder, new(-1.21f, 0.36f, z), new(0.5f, 0.04f, 0.5f), look.metal.Shade(1.4f), wheel);
            P(body, "WheelR", Shape.Cylinder, new(1.21f, 0.36f, z), new(0.5f, 0.04f, 0.5f), look.metal.Shade(1.4f), wheel);
        }
        P(body, "Hull", Shape.Cube, new(0, 0.95f, 0), new(1.7f, 0.6f, 3.1f), look.uniform);
        P(body, "Glacis", Shape.Cube, new(0, 0.9f, 1.62f), new(1.6f, 0.4f, 0.3f), look.uniform.Shade(0.85f));
        P(body, "Turret", Shape.Cube, new(0, 1.5f, -0.1f), new(1.25f, 0.55f, 1.5f), look.uniform.Shade(1.08f));
        P(body, "Stripe", Shape.Cube, new(0, 1.5f, -0.1f), new(1.27f, 0.14f, 1.2f), look.accent);
        P(body, "Hatch", Shape.Cylinder, new(0.25f, 1.82f, -0.35f), new(0.45f, 0.1f, 0.45f), look.dark);
        P(body, "Antenna", Shape.Cylinder, new(-0.45f, 2.3f, -0.6f), new(0.03f, 1.1f, 0.03f), look.metal);
        P(gun, "Mantlet", Shape.Cube, Vector3.Zero, new(0.5f, 0.36f, 0.3f), look.uniform.Shade(0.8f));
        P(gun, "Barrel", Shape.Cylinder, new(0, 0, 1.05f), new(0.16f, 1.9f, 0.16f), look.metal, along);
        P(gun, "Brake", Shape.Cylinder, new(0, 0, 2.0f), new(0.24f, 0.2f, 0.24f), look.metal.Shade(0.8f), along);
        return new Vector3(0, 1.5f, 0.6f);
    }

    // ---- animation ------------------------------------------------------------------------------------

    /// <summary>"idle" and "walk" follow the "searching" flag; "fire" kicks the gun back and returns to "idle".</summary>
    private static void AddAnimator(GameObject go, Transform body, Transform gun, bool tank)
    {
        var anim = go.AddComponent<Animator>();
        var rest = gun.LocalPosition;
        var bob = tank ? 0.015f : 0.08f;
        var sway = tank ? 0 : 0.05f;
        var kick = tank ? 0.35f : 0.15f;
        var stride = tank ? 0.25f : 0.5f;

        var idle = anim.AddState(new AnimState("idle", 2, (_, t) =>
        {
            body.LocalPosition = new Vector3(0, bob * 0.2f * MathF.Sin(t * MathF.PI), 0);
            body.LocalRotation = Quaternion.Identity;
            gun.LocalPosition = rest;
        }) { Loop = true });
        idle.Transitions.Add(("searching", true, "walk"));

        var walk = anim.AddState(new AnimState("walk", stride, (_, t) =>
        {
            var phase = t / stride * MathF.Tau;
            body.LocalPosition = new Vector3(0, bob * MathF.Abs(MathF.Sin(phase)), 0);
            body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sway * MathF.Sin(phase));
            gun.LocalPosition = rest;
        }) { Loop = true });
        walk.Transitions.Add(("searching", false, "idle"));

        var recoil = tank ? 0.35f : 0.2f;
        anim.AddState(new AnimState("fire", recoil, (_, t) =>
        {
            var k = 1 - MathF.Min(1, t / recoil);
            gun.LocalPosition = rest - new Vector3(0, 0, kick * k * k);
            body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.06f * k);
        }) { Next = "idle" });
        anim.DefaultState = "idle";
    }
}
