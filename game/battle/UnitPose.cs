using System.Numerics;

namespace Trenchfire.Battle;

/// <summary>What a unit's drawn pose adds to its clips: a small step off the lane's line, so that a crowd stands in
/// ranks rather than in each other, and a flinch after each hit. Looks only: the unit's own place is the rule's.</summary>
public sealed class UnitPose
{
    /// <summary>How long a flinch lasts, in seconds.</summary>
    public const float FlinchTime = 0.22f;

    /// <summary>The model's offset from the unit's place, in the unit's own axes.</summary>
    public Vector3 stagger;
    private double _hitAt = double.NegativeInfinity;

    public void Hit(double now) => _hitAt = now;

    /// <summary>How long the gun takes to come onto a target, or to rise again when none is left, in seconds.</summary>
    public const float AimTime = 0.5f;
    private bool _aiming;
    private double _aimChangedAt = double.NegativeInfinity;

    /// <summary>Whether something to shoot at is in range, at <paramref name="now"/>.</summary>
    public void Aiming(bool inRange, double now)
    {
        if (inRange == _aiming) return;
        // A change halfway through the last one turns back from where the gun stands.
        var share = Aim(now);
        _aiming = inRange;
        _aimChangedAt = now - AimTime * (inRange ? share : 1 - share);
    }

    /// <summary>How far the gun has come onto its target at <paramref name="now"/>: 0 with none in range, 1 on it.</summary>
    public float Aim(double now)
    {
        var k = Math.Clamp((float)(now - _aimChangedAt) / AimTime, 0, 1);
        return _aiming ? k : 1 - k;
    }

    /// <summary>The flinch's strength at <paramref name="now"/>: 1 at the hit, falling to 0.</summary>
    public float Flinch(double now)
    {
        var k = 1 - (float)(now - _hitAt) / FlinchTime;
        return k > 0 && k <= 1 ? k * k : 0;
    }

    /// <summary>The farthest step off the line, either way, in world units.</summary>
    public const float Widest = 0.9f;

    /// <summary>The steps off the line, across the road, in turn: the ranks of a crowd.</summary>
    private static readonly float[] Ranks = [0f, Widest, -Widest, Widest / 2, -Widest / 2];

    /// <summary>The <paramref name="n"/>th unit's step across the road in world units.</summary>
    public static float Rank(int n) => Ranks[(n % Ranks.Length + Ranks.Length) % Ranks.Length];
}
