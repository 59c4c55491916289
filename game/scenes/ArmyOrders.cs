using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Looks;

namespace Trenchfire.Scenes;

/// <summary>Adds the army's order to a battle scene: its state on the manager object, the hold line staked out
/// across the road and its mark on the field strip. The HUD control and its key are the battle controls'.</summary>
public static class ArmyOrders
{
    public const string MarkerName = "HoldLine";

    private static readonly Color Stake = new(128, 98, 62), Chalk = new(236, 230, 210);

    public static ArmyOrder Build(World w, Manager m, UnitsFile units)
    {
        var frontRank = units.Kinds.Min(k => k.Template.MinRange);
        var order = m.GameObject.AddComponent(ArmyOrder.OurSide(units.HoldLine.AheadOfTrench, frontRank, units.HoldLine.RankDepth));
        Marker(w, order);
        if (HudOf(m).Transform.Find(FieldStripHud.Name)?.GameObject.GetComponent<FieldStrip>() is { } strip)
            FieldStripHud.AddHoldLine(strip, order);
        return order;
    }

    // Seen from the side, only what stands up reads: two stakes at the road's edges with our pennants, and a chalk
    // line between them on the road where the units stop.
    private static void Marker(World w, ArmyOrder order)
    {
        var go = w.CreateObject(MarkerName);
        go.Transform.Position = new Vector3(order.holdLine, 0, 0);
        var lane = BattleArmy.Lane;
        Prims.Box(w, go, "Chalk", new(0, 0.06f, lane), new(0.35f, 0.05f, 7.2f), Chalk);
        foreach (var z in (ReadOnlySpan<float>)[lane - 3.4f, lane + 3.4f])
        {
            Prims.Add(w, go, "Stake", Shape.Cylinder, new(0, 0.9f, z), new(0.16f, 1.8f, 0.16f), Stake);
            // Streaming back towards our side, so the pennant never reads as a step past the line.
            Prims.Box(w, go, "Pennant", new(-0.5f, 1.55f, z), new(0.9f, 0.5f, 0.05f), SideColours.Of(w).Ours);
        }
        go.AddComponent<HoldLineMarker>().order = order;
    }

    private static GameObject HudOf(Manager m)
    {
        var t = m.moneyText.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }
}
