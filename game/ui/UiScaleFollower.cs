using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Ui;

/// <summary>Grows one group of a full-screen layout with the player's UI scale, about the edge it is anchored to,
/// where the layout as a whole cannot grow without its groups running into each other.</summary>
public sealed class UiScaleFollower : Behaviour
{
    /// <summary>The largest scale at which the group still fits its place on the reference screen.</summary>
    public float maxScale = 1.5f;
    private float _applied = -1;

    /// <summary>Makes <paramref name="go"/> follow the scale about <paramref name="pivot"/> (a fraction of its rectangle).</summary>
    public static UiScaleFollower Attach(GameObject go, Vector2 pivot, float maxScale)
    {
        go.GetComponent<RectTransform>()!.Pivot = pivot;
        var f = go.AddComponent<UiScaleFollower>();
        f.maxScale = maxScale;
        return f;
    }

    protected override void Update()
    {
        // Only growth: a smaller UI scale already shrinks the whole canvas.
        var s = Math.Clamp(World.Ui.Scale, 1f, maxScale);
        if (s == _applied) return;
        _applied = s;
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>Keeps a control beside a group that grows with the UI scale: moves it left by as much as the group
/// widens, so the two keep their gap instead of the group growing over it.</summary>
public sealed class UiScaleNeighbour : Behaviour
{
    /// <summary>The group's width in reference pixels at scale 1.</summary>
    public float groupWidth;
    /// <summary>The group's own largest scale.</summary>
    public float maxScale = 1.5f;
    private float _applied = -1;

    public static UiScaleNeighbour Attach(GameObject go, float groupWidth, float maxScale)
    {
        var n = go.AddComponent<UiScaleNeighbour>();
        n.groupWidth = groupWidth;
        n.maxScale = maxScale;
        return n;
    }

    protected override void Update()
    {
        var s = Math.Clamp(World.Ui.Scale, 1f, maxScale);
        if (s == _applied) return;
        _applied = s;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(-groupWidth * (s - 1), p.Y, p.Z);
    }
}
