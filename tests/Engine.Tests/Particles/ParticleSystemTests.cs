using Trenchfire.Engine;

namespace Trenchfire.Tests.Particles;

public class ParticleSystemTests
{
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
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Age, 0.039f, 0.041f));

        ps.GameObject.SetActive(true);
        kit.Frames(50);
        Assert.Equal(0, ps.ParticleCount);
    }
}
