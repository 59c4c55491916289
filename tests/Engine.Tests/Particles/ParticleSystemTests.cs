using Trenchfire.Engine;

namespace Trenchfire.Tests.Particles;

public class ParticleSystemTests
{
    private static (EngineKit kit, ParticleSystem ps) Emitter()
    {
        var kit = new EngineKit();
        var (_, ps) = kit.Spawn<ParticleSystem>("Fx", p => { p.burst = 5; p.lifetime = 0.5f; p.maxParticles = 8; });
        kit.Frames(1);
        return (kit, ps);
    }

    [Fact]
    public void A_burst_lives_out_its_lifetime_and_the_system_falls_idle()
    {
        var (kit, ps) = Emitter();
        ps.Play();
        Assert.Equal(5, ps.particleCount);
        kit.Frames(5);
        Assert.All(ps.particles.ToArray(), p => Assert.InRange(p.age, 0.099f, 0.101f));
        kit.Frames(50);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        ps.Play();
        Assert.Equal(8, ps.particleCount); // the pool's size bounds a second burst
    }

    [Fact]
    public void A_hidden_system_keeps_its_particles_as_they_were_until_shown()
    {
        var (kit, ps) = Emitter();
        ps.Play();
        kit.Frames(2);
        ps.gameObject.SetActive(false);
        kit.Frames(50);
        Assert.Equal(5, ps.particleCount);
        Assert.All(ps.particles.ToArray(), p => Assert.InRange(p.age, 0.039f, 0.041f));

        ps.gameObject.SetActive(true);
        kit.Frames(50);
        Assert.Equal(0, ps.particleCount);
    }
}
