using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>Where a point stood when a tick first moved it, so drawing can slide it from there to where the tick left
/// it by <see cref="Time.Blend"/>; a point the last tick did not move is drawn where it is.</summary>
internal struct BlendedPoint
{
    private Vector3 _from;
    // The number of the tick that moved it, plus one: zero, the default, is "not moved".
    private long _movedInTickPlusOne;

    /// <summary>Call before the point changes from <paramref name="current"/>.</summary>
    public void Moving(Vector3 current, Time time)
    {
        var stamp = time.TickCount + 1;
        if (_movedInTickPlusOne == stamp) return;
        _from = current;
        _movedInTickPlusOne = stamp;
    }

    public readonly Vector3 Shown(Vector3 current, Time time) =>
        _movedInTickPlusOne == time.TickCount ? Vector3.Lerp(_from, current, time.Blend) : current;

    public readonly bool Sliding(Time time) => _movedInTickPlusOne == time.TickCount;

    /// <summary>Drawn where it is from now on, without a slide from where it was.</summary>
    public void Forget() => _movedInTickPlusOne = 0;
}
