/*
 * Carries a laid-out area as corner and size, deriving far edges on demand, and names text
 * alignments.
 */
using System.Numerics;

namespace Trenchfire.Engine.Ui;

/// <summary>An axis-aligned rectangle, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    /// <summary>
    /// Far edges are excluded, so a point on a shared edge belongs to one neighbour, and a
    /// zero-size rectangle contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
