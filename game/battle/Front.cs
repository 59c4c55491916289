using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>Where the two armies stand along the field this tick: each side's leading unit and the front between
/// them. Measured once a tick for whoever asks (the camera, the field strip), from one reused buffer.</summary>
public sealed class Front
{
    private readonly List<battle_ai> _units = new();
    private readonly List<GameObject> _tagged = new();
    private long _tick = -1;

    /// <summary>Where each side's line falls back to with no unit standing: its headquarters.</summary>
    public float homeX = -Ground.FieldHalfWidth, awayX = Ground.FieldHalfWidth;

    /// <summary>Our foremost unit's x (towards the enemy), or <see cref="homeX"/> with none.</summary>
    public float friendlyLead { get; private set; }
    /// <summary>Their foremost unit's x (towards us), or <see cref="awayX"/> with none.</summary>
    public float enemyLead { get; private set; }
    /// <summary>Half-way between the two leads: where the fighting is, or about to be.</summary>
    public float x => (friendlyLead + enemyLead) / 2;

    /// <summary>The living units of both sides as measured this tick.</summary>
    public IReadOnlyList<battle_ai> units => _units;

    /// <summary>Measures the field once per tick; later calls in the same tick reuse the result.</summary>
    public void Measure(World w)
    {
        if (_tick == w.Time.TickCount) return;
        _tick = w.Time.TickCount;
        _tagged.Clear();
        _units.Clear();
        w.Objects.FindAllWithTag("unit", _tagged);
        float ours = homeX, theirs = awayX;
        foreach (var go in _tagged)
        {
            if (go.GetComponent<battle_ai>() is not { died: false } u) continue;
            _units.Add(u);
            var ux = u.Transform.Position.X;
            if (u.type == Library.unitType.friendly) ours = MathF.Max(ours, ux);
            else theirs = MathF.Min(theirs, ux);
        }
        friendlyLead = ours;
        enemyLead = theirs;
    }
}
