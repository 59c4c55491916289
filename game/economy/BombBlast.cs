using Trenchfire.Engine;

namespace Trenchfire.Economy;

/// <summary>A bomb's burst: its flash, fire and smoke play once where it lands, and it goes when they are done.</summary>
public sealed class BombBlast : Behaviour
{
    public ParticleSystem[] parts = [];

    protected override void OnEnable()
    {
        foreach (var p in parts) p.Play();
    }

    protected override void Update()
    {
        foreach (var p in parts) if (p.ParticleCount > 0) return;
        World.Destroy(GameObject);
    }
}
