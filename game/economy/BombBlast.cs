using Trenchfire.Engine;

namespace Trenchfire.Economy;

/// <summary>A bomb's burst: its flash, fire and smoke play once where it lands, and it goes when they are done.</summary>
public sealed class BombBlast : Behaviour
{
    public ParticleSystem[] parts = [];
    private bool _started;

    protected override void OnEnable()
    {
        _started = false;
        foreach (var p in parts) p.Play();
    }

    protected override void Update()
    {
        var done = true;
        foreach (var p in parts) done &= p.ParticleCount == 0;
        // A burst scaled to nothing at a low quality has nothing to wait for either.
        if (done && _started) World.Destroy(GameObject);
        _started = true;
    }
}
