using System.Globalization;
using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>The player's standing order to the army: advance, each unit by its own rules, or hold at a line in front
/// of our trench. Enemy units never look at it. <see cref="toggle"/> and <see cref="SetHoldLine"/> are the only ways
/// to change it; the player's presses reach them as the battle's commands (<see cref="press"/>, <see cref="dragTo"/>),
/// so a replay gives the same orders on the same ticks.</summary>
public sealed class ArmyOrder : Behaviour
{
    public enum Order { Advance, Hold }

    /// <param name="nearest">The hold line nearest our headquarters, in world x.</param>
    /// <param name="farthest">The hold line farthest forward, in world x.</param>
    /// <param name="start">The hold line a battle starts with, kept within the two.</param>
    /// <param name="frontRank">The holding distance of the kinds that stand on the line itself: the shortest.</param>
    /// <param name="rankDepth">How far behind the line a kind stands per unit of holding distance beyond the front rank's.</param>
    public ArmyOrder(float nearest, float farthest, float start, float frontRank, float rankDepth)
    {
        if (!(nearest <= farthest)) throw new ArgumentException($"The hold line's range {nearest} to {farthest} is empty.");
        nearestLine = nearest;
        farthestLine = farthest;
        holdLine = Math.Clamp(start, nearest, farthest);
        this.frontRank = frontRank;
        this.rankDepth = rankDepth;
    }

    /// <summary>Our side's range, from our trench to the middle of the field, starting <paramref name="aheadOfTrench"/>
    /// in front of the trench.</summary>
    public static ArmyOrder OurSide(float aheadOfTrench, float frontRank, float rankDepth)
    {
        var trench = Ground.TrenchX(Library.unitType.friendly);
        return new ArmyOrder(trench, 0, trench + aheadOfTrench, frontRank, rankDepth);
    }

    public float nearestLine { get; }
    public float farthestLine { get; }
    public float frontRank { get; }
    public float rankDepth { get; }
    public Order order { get; private set; } = Order.Advance;
    /// <summary>Where held units stand, in world x.</summary>
    public float holdLine { get; private set; }
    public bool holding => order == Order.Hold;

    /// <summary>Bound to the order's control (and so to H): the other order, as the battle's command.</summary>
    public void press() => GetComponent<Manager>()?.Send(Replays.Command.Order, toggle);

    /// <summary>Bound to a drag of the line on the field strip: the line to <paramref name="x"/>, as the battle's
    /// command. A tenth of a metre is as fine as a drag can mean, and moves smaller than that send nothing.</summary>
    public void dragTo(float x)
    {
        if (!float.IsFinite(x)) return;
        x = MathF.Round(Math.Clamp(x, nearestLine, farthestLine), 1);
        if (x == holdLine) return;
        if (GetComponent<Manager>() is { } m) m.Send(Replays.Command.HoldLine, () => SetHoldLine(x), x);
        else SetHoldLine(x);
    }

    public void toggle()
    {
        order = holding ? Order.Advance : Order.Hold;
        World.Log.Info(holding ? "Army order: Hold the line." : "Army order: Advance.");
    }

    /// <summary>Moves the hold line to <paramref name="x"/>, kept within our side's range.</summary>
    public void SetHoldLine(float x)
    {
        if (!float.IsFinite(x)) return;
        x = Math.Clamp(x, nearestLine, farthestLine);
        if (x == holdLine) return;
        holdLine = x;
        World.Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Hold line at x {x:0.00}."));
    }

    /// <summary>Where a held unit that holds at <paramref name="holdingDistance"/> stands: in ranks behind the line, in
    /// the order an advancing line takes before an enemy, so that kinds do not all stand on one spot.</summary>
    public float PlaceOf(float holdingDistance) => holdLine - MathF.Max(0, holdingDistance - frontRank) * rankDepth;

    /// <summary>How far the hold line stands in front of our trench, as players read it.</summary>
    public float aheadOfTrench => holdLine - Ground.TrenchX(Library.unitType.friendly);
}
