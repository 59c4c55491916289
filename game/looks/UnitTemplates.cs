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
        var made = 0;
        return new Template(name, w => Build(w, name, kind, side, look, colors, models, shot, shoot, die, moneyPopup, gemPopup, made++));
    }

    private static GameObject Build(World w, string name, UnitKind kind, Library.unitType side, ModelLook look, IReadOnlyDictionary<string, Color> colors,
        UnitModel models, Template shot, AudioClip[] shoot, AudioClip[] die, Template moneyPopup, Template gemPopup, int made)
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
        var links = look.Tracks is { } tracks && models.upperLinks is { } upper && models.lowerLinks is { } lower
            ? new Links(tracks.Spacing, Run(body, "UpperLinks", upper, bodyDrawn), Run(body, "LowerLinks", lower, bodyDrawn))
            : null;

        var eye = go.AddChild("Eye", new Vector3(0, EyeHeight, 0));
        var barrel = go.AddChild("Barrel", look.Muzzle);
        // The flash goes with the drawn gun, which stands a step off the line the shot leaves from.
        var flash = Emitter(body.AddChild("Flash", look.Muzzle), look.MuzzleFlash, colors);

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

        // Facing along the field, the model's own x runs across the road: towards the viewer for the enemy.
        var pose = new UnitPose { stagger = new Vector3((friendly ? -1 : 1) * UnitPose.Rank(made), 0, 0) };
        ai.pose = pose;
        var vehicle = look.Collider.Size.Z > 1.3f * look.Collider.Size.Y;
        ModelRenderer[] drawn = links is null ? [bodyDrawn, gunDrawn] : [bodyDrawn, gunDrawn, links.upper.GameObject.GetComponent<ModelRenderer>()!, links.lower.GameObject.GetComponent<ModelRenderer>()!];
        AddAnimator(go, body.Transform, gun, drawn, look.Motion, pose, vehicle, links);
        ai.RequireWiring();
        return go;
    }

    /// <summary>A vehicle's two runs of track links, moved along the body as it drives.</summary>
    private sealed record Links(float spacing, Transform upper, Transform lower);

    private static Transform Run(GameObject body, string name, Model model, ModelRenderer lead)
    {
        var drawn = body.AddChild(name).AddComponent<ModelRenderer>();
        drawn.Model = model;
        drawn.FoldedInto = lead;
        return drawn.Transform;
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

    /// <summary>How long a fallen unit takes to fade out, at the end of its death's delay.</summary>
    public const float FadeTime = 1.5f;

    /// <summary>"idle" and "walk" follow the "searching" flag; "fire" kicks the gun back and returns to "idle"; "die"
    /// lays the model on the ground (a soldier falls back, a vehicle slumps), where it lies and then fades out before
    /// the unit goes. Each adds the unit's step off the line and the flinch of a fresh hit.</summary>
    private static void AddAnimator(GameObject go, Transform body, Transform gun, ModelRenderer[] drawn, MotionLook motion, UnitPose pose,
        bool vehicle, Links? links)
    {
        var anim = go.AddComponent<Animator>();
        var rest = gun.LocalPosition;
        var (bob, sway, kick, stride, recoil) = (motion.Bob, motion.Sway, motion.Kick, motion.Stride, motion.Recoil);
        var raise = motion.Raise * MathF.PI / 180;
        var rolled = 0f;

        // A hit knocks the model back a little and tips it away from the enemy.
        void Pose(Animator a, Vector3 at, Quaternion turn)
        {
            var now = a.World.Time.Elapsed;
            var k = pose.Flinch(now);
            body.LocalPosition = pose.stagger + at - new Vector3(0, 0, (vehicle ? 0.06f : 0.14f) * k);
            body.LocalRotation = k > 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, -(vehicle ? 0.04f : 0.22f) * k) * turn : turn;
            if (raise > 0) gun.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -raise * (1 - pose.Aim(now)));
            if (links is not null) Roll(a, links);
        }

        // The links stand still on the ground while the body rolls over them: the upper run goes forward by as far as
        // the unit has gone, the lower run back, each within one link's spacing.
        void Roll(Animator a, Links l)
        {
            var run = Vector3.Dot(a.Transform.Position, a.Transform.Forward);
            var u = run - MathF.Floor(run / l.spacing) * l.spacing;
            if (u == rolled) return;
            // A run that has come round by a whole link is drawn there at once, not slid back along the body.
            var wrapped = MathF.Abs(u - rolled) > l.spacing / 2;
            rolled = u;
            l.upper.LocalPosition = new Vector3(0, 0, u);
            l.lower.LocalPosition = new Vector3(0, 0, l.spacing - u);
            if (!wrapped) return;
            l.upper.PlaceWithoutBlend();
            l.lower.PlaceWithoutBlend();
        }

        var idle = anim.AddState(new AnimState("idle", 2, (a, t) =>
        {
            Pose(a, new Vector3(0, bob * 0.2f * MathF.Sin(t * MathF.PI), 0), Quaternion.Identity);
            gun.LocalPosition = rest;
        }) { Loop = true });
        idle.Transitions.Add(("searching", true, "walk"));

        var walk = anim.AddState(new AnimState("walk", stride, (a, t) =>
        {
            var phase = t / stride * MathF.Tau;
            // A soldier leans into the stride; a vehicle rocks on its tracks.
            var lean = vehicle ? 0.015f * MathF.Sin(2 * phase) : 0.05f;
            Pose(a, new Vector3(0, bob * MathF.Abs(MathF.Sin(phase)), 0),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sway * MathF.Sin(phase)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean));
            gun.LocalPosition = rest;
        }) { Loop = true });
        walk.Transitions.Add(("searching", false, "idle"));

        anim.AddState(new AnimState("fire", recoil, (a, t) =>
        {
            var k = 1 - MathF.Min(1, t / recoil);
            gun.LocalPosition = rest - new Vector3(0, 0, kick * k * k);
            // The whole model rocks back from the shot; a vehicle on its suspension.
            Pose(a, new Vector3(0, 0, -(vehicle ? 0.12f : 0.05f) * k * k), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -(vehicle ? 0.03f : 0.06f) * k));
        }) { Next = "idle" });

        const float fall = 0.45f;
        anim.AddState(new AnimState("die", battle_ai.DeathDelay, (a, t) =>
        {
            var k = MathF.Min(1, t / fall);
            // Eased out, with a last small bounce as it lands.
            var down = 1 - (1 - k) * (1 - k) + 0.06f * MathF.Sin(MathF.PI * Math.Clamp((t - fall) / 0.2f, 0, 1));
            var gone = Math.Clamp((t - (battle_ai.DeathDelay - FadeTime)) / FadeTime, 0, 1);
            if (vehicle)
            {
                body.LocalPosition = pose.stagger + new Vector3(0, -0.25f * down, 0);
                body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.08f * down) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f * down);
            }
            else
            {
                body.LocalPosition = pose.stagger + new Vector3(0, 0.1f * down, -0.3f * down);
                body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2 * down);
            }
            gun.LocalPosition = rest;
            var alpha = (byte)MathF.Round(255 * (1 - gone));
            foreach (var r in drawn) r.Alpha = alpha;
        }));
        anim.DefaultState = "idle";
    }
}
