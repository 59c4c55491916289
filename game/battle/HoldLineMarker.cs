using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>The hold line on the field: stakes and tape across the road where held units stand, bright while the
/// army holds and faded while it advances.</summary>
public sealed class HoldLineMarker : Behaviour
{
    public ArmyOrder order = null!;
    /// <summary>The share of their colour the marker's parts keep while the army advances.</summary>
    public float fadedShade = 0.55f;

    private readonly List<Renderer> _parts = new();
    private bool? _shownHolding;

    protected override void Start() => GameObject.GetComponentsInChildren(_parts, includeInactive: true);

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (p.X != order.holdLine) Transform.Position = p with { X = order.holdLine };
        if (_shownHolding == order.holding) return;
        _shownHolding = order.holding;
        foreach (var r in _parts) r.Tint = order.holding ? null : r.Color.Shade(fadedShade);
    }
}
