using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Battle;

public sealed class BaseDamageTests : IDisposable
{
    private readonly Field f = new(friendlyBase: 1000, enemyBase: 400);
    public void Dispose() => f.Dispose();

    private BaseDamage Of(string tag) => f.world.Objects.FindWithTag(tag)!.GetComponent<BaseDamage>()!;

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.76f, 0)]
    [InlineData(0.75f, 1)]
    [InlineData(0.51f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.26f, 2)]
    [InlineData(0.25f, 3)]
    [InlineData(0.01f, 3)]
    [InlineData(-0.2f, 3)]
    public void Each_side_shows_the_stage_its_share_of_health_has_reached(float share, int stage)
    {
        f.manager.friendlyBaseHealth = 1000 * share;
        f.manager.enemyBaseHealth = 400 * share;
        // Past the jolt of the loss, and for a fallen one past its collapse.
        f.kit.Run(BaseDamage.CollapseTime + 0.1f, 0.02f);
        foreach (var d in new[] { Of("friendlyBase"), Of("enemyBase") })
        {
            Assert.Equal(stage, d.stage);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stage), d.stages.Select(s => s.ActiveSelf));
            // The flag leans only once the headquarters is badly hit, and its pole's foot stays put.
            var pole = d.flag[0];
            var lean = MathF.Abs(Vector3.Transform(Vector3.UnitY, pole.LocalRotation).X);
            Assert.Equal(stage >= 2, lean > 0.2f);
            if (share <= 0) continue; // fallen in: see below
            var foot = pole.LocalPosition - Vector3.Transform(new Vector3(0, pole.LocalScale.Y / 2, 0), pole.LocalRotation);
            Assert.Equal(d.flagFoot.X, foot.X, 0.01f);
            Assert.Equal(d.flagFoot.Y, foot.Y, 0.01f);
        }
    }

    [Fact]
    public void A_headquarters_hit_only_on_one_side_shows_damage_only_there()
    {
        f.manager.enemyBaseHealth = 90;
        f.kit.world.Step();
        Assert.Equal(0, Of("friendlyBase").stage);
        Assert.Equal(3, Of("enemyBase").stage);
        Assert.True(Of("enemyBase").stages[2].GetComponentInChildren<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void A_hit_shakes_the_drawn_building_throws_chips_and_settles_while_its_place_stays()
    {
        var hq = Of("enemyBase");
        var bunker = hq.Transform.Find("Bunker")!;
        var rest = bunker.LocalPosition;
        var place = hq.Transform.Position;
        f.manager.enemyBaseHealth -= 5;
        f.kit.Run(0.05f, 0.02f);
        Assert.True(Vector3.Distance(rest, bunker.LocalPosition) > 0.01f, "the bunker should jolt at the hit");
        Assert.True(hq.chips!.IsPlaying, "the hit should throw chips off the wall");
        Assert.Equal(place, hq.Transform.Position);
        f.kit.Run(BaseDamage.ShakeTime + 0.1f, 0.02f);
        Assert.Equal(rest, bunker.LocalPosition);
    }

    /// <summary>Each row: whether reduced motion is on. A headquarters whose health is gone falls in on the ground
    /// before the result; the view goes to it, and shakes with the blast unless the player turned that off.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fallen_headquarters_collapses_in_view_and_its_blast_shakes_the_view_unless_motion_is_reduced(bool reduced)
    {
        if (reduced) f.world.Settings.SetInt(BattleCamera.ReducedMotionKey, 1);
        var cam = f.world.Objects.FindObjectOfType<BattleCamera>()!;
        cam.PanTo(cam.minX);
        var hq = Of("enemyBase");
        var bunker = hq.Transform.Find("Bunker")!;
        var rest = bunker.LocalPosition;
        f.manager.enemyBaseHealth = 0;
        var shook = false;
        var camera = cam.GetComponent<Camera>()!;
        for (var i = 0; i < 120; i++)
        {
            var before = camera.Transform.Position;
            f.kit.world.Step();
            // The pan moves the view along the field only; a shake moves it up and down too.
            shook |= MathF.Abs(camera.Transform.Position.Y - before.Y) > 0.01f;
        }
        Assert.True(hq.fallen);
        Assert.True(bunker.LocalPosition.Y < rest.Y - 4, $"the bunker at {bunker.LocalPosition.Y} should have fallen in from {rest.Y}");
        Assert.Equal(cam.maxX, cam.Transform.Position.X, 0.5f);
        Assert.Equal(!reduced, shook);
    }
}
