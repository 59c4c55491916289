using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Looks;

/// <summary>The unit templates: the kind's model of content/looks.json in each side's colours, wired to its combat behaviour.</summary>
public static class UnitTemplates
{
    /// <summary>Player units face +x, the enemy's −x; a model's forward is its local +z.</summary>
    public static readonly Quaternion FacingEnemy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
    public static readonly Quaternion FacingPlayer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);

    /// <summary>Height of every unit's eye: inside every hostile collider and every base.</summary>
    public const float EyeHeight = 1f;
    /// <summary>Where the death's dust rises from, above the feet.</summary>
    public const float DeathFxHeight = 0.8f;

    /// <summary>The template's name: the kind's for the player (the queue tells kinds apart by it), prefixed for the enemy.</summary>
    public static string NameOf(UnitKind kind, Library.unitType side) => side == Library.unitType.friendly ? kind.Name : "enemy_" + kind.Name;

    /// <summary>The kind's template for one side; <paramref name="looks"/> holds the kind's model, which the load has checked.</summary>
    public static Template For(UnitKind kind, LooksFile looks, Library.unitType side, SideColours sides, Template moneyPopup, Template gemPopup)
    {
        var name = NameOf(kind, side);
        var model = kind.Template.Model;
        var look = looks.Models[model];
        var colors = sides.Palette(looks.Palettes.Of(side), side);
        var models = UnitModels.Of(model, look, looks.Palettes, side, sides);
        var shot = ShotTemplates.ForModel(name + "_shot", look.Shot, colors, kind.Template.ProjectileSpeed, side);
        var shoot = SoundBank.Set(look.Sounds.Shots);
        var die = SoundBank.Set(look.Sounds.Death);
        return new Template(name, w => Build(w, name, kind, side, look, colors, models, shot, shoot, die, moneyPopup, gemPopup));
    }

    private static GameObject Build(World w, string name, UnitKind kind, Library.unitType side, ModelLook look, IReadOnlyDictionary<string, Color> colors,
        UnitModel models, Template shot, AudioClip[] shoot, AudioClip[] die, Template moneyPopup, Template gemPopup)
    {
        var friendly = side == Library.unitType.friendly;
        var go = w.CreateObject(name);
        go.Tag = "unit";
        go.Layer = friendly ? Ground.LayerFriendly : Ground.LayerEnemy;
        var col = go.AddComponent<BoxCollider>();
        col.Center = look.Collider.Center;
        col.Size = look.Collider.Size;

        var body = go.AddChild("Model");
        var bodyDrawn = body.AddComponent<ModelRenderer>();
        bodyDrawn.Model = models.body;
        bodyDrawn.Distant = models.distant;
        // About the collider's footprint: the shadow reads as the unit standing on the ground.
        bodyDrawn.ShadowRadius = 0.6f * MathF.Max(look.Collider.Size.X, look.Collider.Size.Z);
        var gun = body.AddChild("Gun", look.GunAt).Transform;
        var gunDrawn = gun.GameObject.AddComponent<ModelRenderer>();
        gunDrawn.Model = models.gun;
        gunDrawn.FoldedInto = bodyDrawn;

        var eye = go.AddChild("Eye", new Vector3(0, EyeHeight, 0));
        var barrel = go.AddChild("Barrel", look.Muzzle);
        var flash = Emitter(barrel, look.MuzzleFlash, colors);

        var fx = go.AddChild("DeathFx", new Vector3(0, DeathFxHeight, 0));
        fx.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // emit upward
        // Played at five times speed: the looks' figures are a fifth of what the eye sees.
        var dust = Emitter(fx, look.DeathDust, colors);

        // Under the model, so a fallen unit's empty bar goes with it.
        var barGo = body.AddChild("HealthBar", new Vector3(0, look.HealthBar.Height, 0));
        var bar = barGo.AddComponent<Slider>();
        bar.WorldSize = look.HealthBar.Size;
        bar.FillColor = look.HealthBar.Color.Resolve(colors);
        barGo.SetActive(false);

        var source = go.AddComponent<AudioSource>();
        var ai = go.AddComponent<battle_ai>();
        ai.unit = kind.Definition;
        ai.type = side;
        ai.layerFriendly = 1 << Ground.LayerFriendly;
        ai.layerEnemy = 1 << Ground.LayerEnemy;
        ai.range = kind.Template.Range;
        ai.minRange = kind.Template.MinRange;
        ai.speed = kind.Template.Speed;
        ai.eye = eye.Transform;
        ai.barrel = barrel.Transform;
        ai.projectile = shot;
        ai.moneyEarnedPrefab = moneyPopup;
        ai.gemEarnedPrefab = gemPopup;
        ai.muzzleFlash = flash;
        ai.dieParticles = dust;
        ai.goModel = body;
        ai.source = source;
        ai.shoot = shoot;
        ai.die = die;

        AddAnimator(go, body.Transform, gun, look.Motion);
        ai.RequireWiring();
        return go;
    }

    private static ParticleSystem Emitter(GameObject on, EmitterLook e, IReadOnlyDictionary<string, Color> colors)
    {
        var p = on.AddComponent<ParticleSystem>();
        p.MaxParticles = e.MaxParticles;
        p.Burst = e.Burst;
        p.Lifetime = e.Lifetime;
        p.SpeedMin = e.SpeedMin;
        p.SpeedMax = e.SpeedMax;
        p.Spread = e.Spread;
        p.StartSize = e.StartSize;
        p.EndSize = e.EndSize;
        p.StartColor = e.StartColor.Resolve(colors);
        p.EndColor = e.EndColor.Resolve(colors);
        p.Gravity = e.Gravity;
        p.Shape = Shape.Sphere;
        return p;
    }

    /// <summary>"idle" and "walk" follow the "searching" flag; "fire" kicks the gun back and returns to "idle".</summary>
    private static void AddAnimator(GameObject go, Transform body, Transform gun, MotionLook motion)
    {
        var anim = go.AddComponent<Animator>();
        var rest = gun.LocalPosition;
        var (bob, sway, kick, stride, recoil) = (motion.Bob, motion.Sway, motion.Kick, motion.Stride, motion.Recoil);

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

        anim.AddState(new AnimState("fire", recoil, (_, t) =>
        {
            var k = 1 - MathF.Min(1, t / recoil);
            gun.LocalPosition = rest - new Vector3(0, 0, kick * k * k);
            body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.06f * k);
        }) { Next = "idle" });
        anim.DefaultState = "idle";
    }
}
