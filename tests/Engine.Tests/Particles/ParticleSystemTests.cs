/*
 * Checks particle bursts, ageing, quality scaling and random starts. Each test spawns a system
 * through the kit, calls Play, ticks the world if time matters, and reads the live particles back.
 * Times follow from the kit's default frame of 0.02 s.
 */
using Trenchfire.Engine;

namespace Trenchfire.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// The system does not play by itself: the frame ticked here leaves it empty, so tests count
    /// from their own Play call.
    /// </summary>
    private static (EngineKit kit, ParticleSystem ps) Emitter()
    {
        var kit = new EngineKit();
        var (_, ps) = kit.Spawn<ParticleSystem>("Fx", p => { p.Burst = 5; p.Lifetime = 0.5f; p.MaxParticles = 8; });
        kit.Frames(1);
        return (kit, ps);
    }

    [Fact]
    public void A_burst_lives_out_its_lifetime_and_the_system_falls_idle()
    {
        var (kit, ps) = Emitter();
        ps.Play();
        Assert.Equal(5, ps.ParticleCount);
        // Five frames of 0.02 s make an age of 0.1 s. The fifty after them add a full second, well
        // past the 0.5 s lifetime.
        kit.Frames(5);
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Age, 0.099f, 0.101f));
        kit.Frames(50);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Play();
        ps.Play();
        Assert.Equal(8, ps.ParticleCount); // the pool's size bounds a second burst
    }

    [Fact]
    public void A_hidden_system_keeps_its_particles_as_they_were_until_shown()
    {
        var (kit, ps) = Emitter();
        ps.Play();
        kit.Frames(2);
        ps.GameObject.SetActive(false);
        kit.Frames(50);
        Assert.Equal(5, ps.ParticleCount);
        // The age is still the 0.04 s of the two visible frames; fifty hidden ones would have
        // added a second and ended the particles.
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Age, 0.039f, 0.041f));

        ps.GameObject.SetActive(true);
        kit.Frames(50);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(0, 3, 2, 15)]    // Very Low: a quarter
    [InlineData(2, 9, 6, 45)]    // Medium: three quarters
    [InlineData(3, 12, 8, 60)]   // High: as designed
    [InlineData(5, 18, 12, 90)]  // Ultra: half as many again
    public void Bursts_pools_and_rates_follow_the_quality_level_at_once(int level, int burst, int pool, int perSecond)
    {
        var kit = new EngineKit();
        var (_, ps) = kit.Spawn<ParticleSystem>("Fx", p => { p.Burst = 12; p.MaxParticles = 8; p.Lifetime = 10; });
        kit.Frames(1);
        ps.Play(); // made at the default level, then the level changes under it
        // The level changes while particles are alive, so pool and burst must be resized on a
        // system already in use. At Medium the burst of 12 becomes 9 and the pool of 8 becomes 6,
        // so 6 particles fit.
        kit.world.App.SetQualityLevel(level);
        ps.Clear();
        ps.Play();
        Assert.Equal(Math.Min(burst, pool), ps.ParticleCount);
        ps.Play();
        Assert.Equal(pool, ps.ParticleCount);
        Assert.Equal(pool, ps.Capacity);

        var (_, stream) = kit.Spawn<ParticleSystem>("Smoke", p => { p.Burst = 0; p.Rate = 60; p.Duration = 2; p.MaxParticles = 1000; p.Lifetime = 10; });
        stream.Play();
        // Fifty frames make one second, inside both the duration and the lifetime, so nothing
        // expires and the count equals the rate. One fewer is allowed for rounding.
        kit.Frames(50);
        Assert.InRange(stream.ParticleCount, perSecond - 1, perSecond);
    }

    [Fact]
    public void A_burst_is_never_scaled_away_and_the_level_is_clamped_to_the_levels_there_are()
    {
        var kit = new EngineKit();
        var changes = new List<int>();
        kit.world.App.QualityChanged += changes.Add;
        kit.world.App.SetQualityLevel(-4);
        kit.world.App.SetQualityLevel(0);
        kit.world.App.SetQualityLevel(99);
        // -4 is clamped to 0 and reported; asking for 0 again changes nothing and raises no event;
        // 99 becomes the last level.
        Assert.Equal(new[] { 0, QualitySettings.Levels.Count - 1 }, changes);

        kit.world.App.SetQualityLevel(0);
        var (_, ps) = kit.Spawn<ParticleSystem>("Spark", p => p.Burst = 1);
        ps.Play();
        Assert.Equal(1, ps.ParticleCount);
    }

    [Fact]
    public void A_volume_spreads_the_start_through_its_box_and_own_numbers_leave_the_worlds_alone()
    {
        var (kit, ps) = Emitter();
        ps.Transform.Position = new System.Numerics.Vector3(10, 5, 0);
        ps.Volume = new System.Numerics.Vector3(4, 1, 2);
        ps.SpeedMin = ps.SpeedMax = 0;
        ps.Random = new GameRandom(3);
        // A twin of the world's generator, made before Play. If the next values still match
        // afterwards, the burst drew its numbers from ps.Random alone.
        var before = new GameRandom(kit.world.Random.Seed);
        ps.Play();
        var starts = ps.Particles.ToArray().Select(p => p.Position).ToArray();
        Assert.All(starts, at =>
        {
            // Volume reaches out to both sides of the centre: 10 minus and plus 4 gives 6 to 14.
            Assert.InRange(at.X, 6, 14);
            Assert.InRange(at.Y, 4, 6);
            Assert.InRange(at.Z, -2, 2);
        });
        Assert.True(starts.Distinct().Count() > 1, "every particle started at one point");
        Assert.Equal(before.Value, kit.world.Random.Value);
    }
}
