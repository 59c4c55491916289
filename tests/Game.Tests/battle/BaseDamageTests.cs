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
        f.kit.world.Step();
        foreach (var d in new[] { Of("friendlyBase"), Of("enemyBase") })
        {
            Assert.Equal(stage, d.stage);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stage), d.stages.Select(s => s.ActiveSelf));
            // The flag leans only once the headquarters is badly hit, and its pole's foot stays put.
            var pole = d.flag[0];
            var lean = MathF.Abs(Vector3.Transform(Vector3.UnitY, pole.LocalRotation).X);
            Assert.Equal(stage >= 2, lean > 0.2f);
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
}
