/*
 * Builds units from the shipped content and checks that they are wired, look right for their side
 * and move and die as their look says. UnitTemplates.For turns a kind, the looks, a side and two
 * popup templates into a template, and Instantiate makes the unit from it. Still checks use a bare
 * GameTestKit world; the tests of driving, firing and dying use a battle Field and advance it tick
 * by tick. The last tests cover failed wiring, shared models, edited content and sound sets.
 */
using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using Trenchfire.Engine.Ui;
using Trenchfire.Scenes;
using Trenchfire.Looks;
using Trenchfire.Ui;

namespace Trenchfire.Tests.Looks;

public sealed class UnitTemplatesTests
{
    private static GameContent Shipped => GameTestKit.Content;

    [Fact]
    public void Every_kind_builds_a_wired_unit_of_its_own_look_for_each_side()
    {
        using var kit = new GameTestKit();
        var money = ShotTemplates.Popup("m", ShotTemplates.Gold);
        var gems = ShotTemplates.Popup("g", ShotTemplates.GemCyan);
        // Holds the joined part names of the kinds seen so far. Add returns false on a repeat,
        // which is how two kinds with the same shape are caught.
        var shapes = new HashSet<string>();
        foreach (var kind in Shipped.Units.Kinds)
        {
            foreach (var side in new[] { Library.unitType.friendly, Library.unitType.enemy })
            {
                var go = kit.world.Instantiate(UnitTemplates.For(kind, Shipped.Looks, side, SideColours.Standard, money, gems), default, UnitTemplates.FacingEnemy);
                var ai = go.GetComponent<battle_ai>()!;
                Assert.True(ai.Enabled, kind.Name);
                // The layer tells the sides apart, 8 for friendly and 9 for enemy, while the tag
                // is the same for both.
                Assert.Equal(("unit", side == Library.unitType.friendly ? 8 : 9), (go.Tag, go.Layer));
                Assert.NotNull(go.GetComponent<BoxCollider>());
                // Directions come out of rotations and carry rounding errors, so they are compared
                // by distance and not for equality.
                Assert.True(System.Numerics.Vector3.Distance(go.Transform.Forward, ai.eye.Forward) < 1e-5f, "eye looks ahead");
                Assert.True(System.Numerics.Vector3.Distance(go.Transform.Forward, ai.barrel.Forward) < 1e-5f, "barrel points ahead");
                var anim = go.GetComponent<Animator>()!;
                Assert.All(new[] { "idle", "walk", "fire" }, s => Assert.True(anim.HasState(s), s));
                // The unit's slider starts hidden, so the search has to include inactive objects
                // or it would find nothing.
                Assert.False(go.GetComponentInChildren<Slider>(includeInactive: true)!.GameObject.ActiveSelf);
                var models = new List<ModelRenderer>();
                ai.goModel.GetComponentsInChildren(models);
                // The body, the gun that recoils, and a vehicle's two runs of track links.
                Assert.Equal(Shipped.Looks.Models[kind.Template.Model].Tracks is null ? 2 : 4, models.Count);
                var parts = models.SelectMany(m => m.Model!.Parts).ToList();
                // Only friendly units enter the set, because both sides of a kind may share part
                // names and would then count as a repeat. Enemy units are checked for colour
                // instead: none of their parts may wear the friendly one.
                if (side == Library.unitType.friendly) Assert.True(shapes.Add(string.Join(",", parts.Select(p => p.Name))), $"{kind.Name} looks like another kind");
                else Assert.DoesNotContain(parts, p => p.Color == UiKit.Friendly);
            }
        }
    }

    /// <summary>A tank's track links roll along its body as far as it drives and stand still while it holds; its gun
    /// rides raised on the march, comes down onto a target in range, and kicks back at each shot.</summary>
    [Fact]
    public void A_tank_s_tracks_run_as_it_drives_and_its_gun_comes_onto_its_target_and_recoils()
    {
        using var f = new Trenchfire.Tests.Battle.Field();
        // Takes the first kind whose model has tracks, so the test does not depend on a unit's
        // name.
        var kind = Shipped.Units.Kinds.First(k => Shipped.Looks.Models[k.Template.Model].Tracks is not null);
        var look = Shipped.Looks.Models[kind.Template.Model];
        var template = UnitTemplates.For(kind, Shipped.Looks, Library.unitType.friendly, SideColours.Standard,
            ShotTemplates.Popup("m", ShotTemplates.Gold), ShotTemplates.Popup("g", ShotTemplates.GemCyan));
        var tank = f.world.Instantiate(template, BattleArmy.PlayerSpawn, UnitTemplates.FacingEnemy).GetComponent<battle_ai>()!;
        tank.type = Library.unitType.friendly;
        var upper = tank.goModel.Transform.Find("UpperLinks")!;
        var lower = tank.goModel.Transform.Find("LowerLinks")!;
        var gun = tank.goModel.Transform.Find("Gun")!;
        // The height of the gun's forward direction, which is the sine of its angle: 0 when level,
        // 0.5 when raised by 30 degrees.
        float Pitch() => System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, gun.LocalRotation).Y;
        // Brings a position into the range from 0 up to one link spacing, since links one spacing
        // apart look the same. With a spacing of 0.4, 0.9 becomes 0.1 and -0.1 becomes 0.3; the
        // floor is what makes negative positions come out right.
        float Wrapped(float z) => z - MathF.Floor(z / look.Tracks!.Spacing) * look.Tracks.Spacing;

        // On the march toward the enemy's headquarters, far out of range.
        f.Run(1);
        // Tank and links are noted at the same tick, so the distance driven from here can be
        // compared with the links' shift.
        var from = (x: tank.Transform.Position.X, up: upper.LocalPosition.Z);
        f.Run(0.3f);
        var gone = tank.Transform.Position.X - from.x;
        // Without real movement the link checks below would pass on tracks that never turn.
        Assert.True(gone > 0.2f, "the tank drives on");
        // The upper links run forward by the distance driven, wrapped to one spacing: with a
        // spacing of 0.4, a start at 0.3 and 0.25 driven, they stand at 0.15.
        Assert.Equal(Wrapped(from.up + gone), upper.LocalPosition.Z, 0.01f);
        // The lower run moves the opposite way, so it is compared with the negated upper position
        // after both are wrapped.
        Assert.Equal(Wrapped(-upper.LocalPosition.Z), Wrapped(lower.LocalPosition.Z), 0.01f);
        // Raise is in degrees and is turned into radians for the sine that Pitch returns.
        Assert.Equal(MathF.Sin(look.Motion.Raise * MathF.PI / 180), Pitch(), 0.01f);

        // A target ahead in range: it closes to its holding distance, the gun comes down, and it fires.
        var target = f.Unit(Library.unitType.enemy, tank.Transform.Position.X + kind.Template.Range * 0.9f, health: 1_000_000);
        // Moves the target sideways onto the lane and keeps its x, nine tenths of the range ahead.
        // Its million health lets it outlast the eight seconds, so the tank keeps a target
        // throughout.
        target.Transform.Position = target.Transform.Position with { Z = BattleArmy.Lane };
        // A recoil is short, so the gun is sampled after each tick and the furthest kick is kept.
        // Looking once at the end could find the gun already back in place.
        var kicked = 0f;
        for (var t = 0f; t < 8; t += Time.DefaultFixedStep)
        {
            f.Step();
            kicked = MathF.Max(kicked, look.GunAt.Z - gun.LocalPosition.Z);
        }
        Assert.True(target.health < 1_000_000, "the tank fires on its target");
        // Half the full kick is enough, because the peak may fall between two ticks.
        Assert.True(kicked > look.Motion.Kick / 2, $"the gun kicked back {kicked:0.00} of {look.Motion.Kick}");
        Assert.Equal(0, Pitch(), 0.01f);
        // The tank now holds its distance. Its place and both link runs must be exactly the same
        // half a second later, so even a slow creep fails.
        var held = (tank.Transform.Position.X, upper.LocalPosition.Z, lower.LocalPosition.Z);
        f.Run(0.5f);
        Assert.Equal(held, (tank.Transform.Position.X, upper.LocalPosition.Z, lower.LocalPosition.Z));
    }

    /// <summary>A fallen unit lies where it fell, neither sinking nor rising, and fades out, gun and all, over the end
    /// of its death's delay: whole until then, nearly gone when it goes.</summary>
    [Theory]
    [InlineData("infantry")]
    [InlineData("tank")]
    public void A_fallen_unit_settles_on_the_ground_and_fades_out_before_it_goes(string kindName)
    {
        using var f = new Trenchfire.Tests.Battle.Field();
        var kind = Shipped.Units.Kinds.First(k => k.Name == kindName);
        var template = UnitTemplates.For(kind, Shipped.Looks, Library.unitType.friendly, SideColours.Standard,
            ShotTemplates.Popup("m", ShotTemplates.Gold), ShotTemplates.Popup("g", ShotTemplates.GemCyan));
        var ai = f.world.Instantiate(template, BattleArmy.PlayerSpawn, UnitTemplates.FacingEnemy).GetComponent<battle_ai>()!;
        ai.type = Library.unitType.friendly;
        // Lets the unit live for half a second first, so that it falls out of normal movement and
        // not on its first tick.
        f.Run(0.5f);
        var models = new List<ModelRenderer>();
        ai.goModel.GetComponentsInChildren(models);
        // Setting health to 0 does not finish the unit at once: the ticks that follow must notice
        // it and set died. Times are counted from here, just before that.
        ai.health = 0;
        var start = f.world.Time.Elapsed;
        while (!ai.died) f.Step();
        var samples = new List<(double t, float y, byte body, byte gun)>();
        // The unit should be gone after DeathDelay. The extra second ends the loop if it never
        // goes, and the check after it then fails instead of the test hanging.
        while (!ai.GameObject.IsDestroyed && f.world.Time.Elapsed - start < battle_ai.DeathDelay + 1)
        {
            // Taken before the step, so the last sample shows the unit in the last frame it
            // existed. The first two renderers are the body and the gun.
            samples.Add((f.world.Time.Elapsed - start, ai.goModel.Transform.Position.Y, models[0].Alpha, models[1].Alpha));
            f.Step();
        }
        Assert.True(ai.GameObject.IsDestroyed);
        // The fade fills the end of the delay: with a delay of 5 and a fade of 2 it would start at
        // 3 seconds.
        var fadeFrom = battle_ai.DeathDelay - UnitTemplates.FadeTime;
        // The first second is left for the fall itself; the height after it is the one the unit
        // must keep.
        var lying = samples.First(s => s.t > 1).y;
        Assert.All(samples, s => Assert.Equal(s.body, s.gun));
        // Stops 0.05 seconds before the fade is due, since died is set some ticks after the count
        // began.
        Assert.All(samples.Where(s => s.t < fadeFrom - 0.05), s => Assert.Equal(255, s.body));
        Assert.All(samples.Where(s => s.t > 1), s => Assert.Equal(lying, s.y, 0.01f));
        Assert.InRange(lying - BattleArmy.PlayerSpawn.Y, -0.3f, 0.3f);
        // Half of 255 is about 127, and the wide range around it leaves room for the tick at which
        // the sample falls.
        var halfway = samples.First(s => s.t >= fadeFrom + UnitTemplates.FadeTime / 2);
        Assert.InRange(halfway.body, 90, 165);
        Assert.True(samples[^1].body < 20, $"the last frame drawn shows it at {samples[^1].body} of 255");
        // Opacity may stay level or drop between neighbouring samples but never rise, so a flicker
        // during the fade fails.
        for (var i = 1; i < samples.Count; i++) Assert.True(samples[i].body <= samples[i - 1].body);
    }

    [Fact]
    public void A_unit_template_without_its_eye_fails_when_built_naming_what_is_missing()
    {
        using var kit = new GameTestKit();
        // The builder sets barrel and leaves eye unset, then calls RequireWiring itself, so the
        // exception comes out of Instantiate and not at a later tick.
        var t = new Template("blind", w =>
        {
            var go = w.CreateObject("blind");
            go.AddComponent<BoxCollider>();
            var ai = go.AddComponent<battle_ai>();
            ai.barrel = go.Transform;
            ai.RequireWiring();
            return go;
        });
        var e = Assert.Throws<InvalidOperationException>(() => kit.world.Instantiate(t));
        Assert.Contains("'blind'", e.Message);
        Assert.Contains("eye", e.Message);
        // The message must name just what is missing; listing the barrel, which is wired, would
        // mislead whoever reads it.
        Assert.DoesNotContain("barrel", e.Message);
    }

    /// <summary>
    /// Picks the kind by its index in the content given, which may be an edited copy. One popup
    /// serves for both money and gems, as these tests never look at it.
    /// </summary>
    private static GameObject Unit(GameTestKit kit, GameContent content, int kind, Library.unitType side)
    {
        var money = ShotTemplates.Popup("m", ShotTemplates.Gold);
        return kit.world.Instantiate(UnitTemplates.For(content.Units.Kinds[kind], content.Looks, side, SideColours.Standard, money, money), default, UnitTemplates.FacingEnemy);
    }

    [Fact]
    public void A_model_is_made_once_per_side_and_shared_by_every_unit_of_it()
    {
        using var kit = new GameTestKit();
        // Compares model references. Unit makes a new template at each call, so getting the same
        // object twice shows that the model is shared beyond one template.
        Model Body(GameObject u) => u.GetComponent<battle_ai>()!.goModel.GetComponent<ModelRenderer>()!.Model!;
        var first = Body(Unit(kit, Shipped, 0, Library.unitType.friendly));
        Assert.Same(first, Body(Unit(kit, Shipped, 0, Library.unitType.friendly)));
        Assert.NotSame(first, Body(Unit(kit, Shipped, 0, Library.unitType.enemy)));
        Assert.NotSame(first, Body(Unit(kit, Shipped, 1, Library.unitType.friendly)));
    }

    [Fact]
    public void A_unit_wears_what_its_look_says_in_its_sides_colours()
    {
        using var copy = new Trenchfire.Tests.Content.ContentCopy();
        // The edits have to be finished before GameContent.Load reads the folder. They change the
        // rifleman's look, which the unit at index 0 is expected to wear, and work on a copy so
        // the shipped content stays as it is.
        copy.Set("looks.json", "models.rifleman.muzzle", "[0, 2, 3]")
            .Set("looks.json", "models.rifleman.healthBar.height", "5")
            .Set("looks.json", "models.rifleman.collider.size", "[1, 3, 1]")
            .Set("looks.json", "models.rifleman.body[0].color", "\"accent*0.5\"")
            .Set("looks.json", "models.rifleman.sounds.shots", "\"cannon\"");
        var content = GameContent.Load(copy.dir);
        using var kit = new GameTestKit();
        foreach (var side in new[] { Library.unitType.friendly, Library.unitType.enemy })
        {
            var u = Unit(kit, content, 0, side);
            var ai = u.GetComponent<battle_ai>()!;
            Assert.Equal(new System.Numerics.Vector3(0, 2, 3), ai.barrel.LocalPosition);
            Assert.Equal(5, u.GetComponentInChildren<Slider>(includeInactive: true)!.Transform.LocalPosition.Y);
            Assert.Equal(new System.Numerics.Vector3(1, 3, 1), u.GetComponent<BoxCollider>()!.Size);
            // The first part of the built model stands for body[0], whose colour was edited above.
            var leg = ai.goModel.GetComponent<ModelRenderer>()!.Model!.Parts[0];
            // "accent*0.5" has to resolve against the palette of the unit's own side, so the
            // expected colour differs with the side while the look's text is the same.
            Assert.Equal(content.Looks.Palettes.Of(side)["accent"].Shade(0.5f), leg.Color);
            Assert.Equal(SoundBank.Set("cannon"), ai.shoot);
        }
    }

    [Fact]
    public void Every_sound_set_a_look_may_name_has_clips()
    {
        // Goes through the names the bank itself lists, so a set added there without clips fails
        // here. A name it does not know must throw rather than give an empty set and a silent
        // unit.
        Assert.All(SoundBank.SetNames, name => Assert.NotEmpty(SoundBank.Set(name)));
        Assert.Throws<ArgumentException>(() => SoundBank.Set("boom"));
    }
}
