using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Looks;
using Trenchfire.Battle;

namespace Trenchfire.Scenes;

/// <summary>The battle's gold mines: a mine model of primitives beside each side's headquarters, behind the road,
/// wired to its <see cref="goldMine"/>.</summary>
public static class GoldMines
{
    /// <summary>Distance from a headquarters toward the middle of the field.</summary>
    public const float FromHeadquarters = 14f;
    /// <summary>Behind the road, so the mine never stands in a unit's line of fire.</summary>
    public const float Depth = -10f;
    /// <summary>The model's pivot sits at the top of its headframe, so the pop-up rises from there.</summary>
    public const float PivotHeight = 5f;
    /// <summary>Built at the soldiers' scale, shown larger so it reads as a building beside the headquarters.</summary>
    public const float Scale = 1.4f;

    public static void Build(World w, MinesDef mines, Template moneyPopup)
    {
        if (mines.Friendly is null && mines.Enemy is null) return;
        if (mines.Friendly is { } ours) Mine(w, Library.unitType.friendly, ours, moneyPopup);
        if (mines.Enemy is { } theirs) Mine(w, Library.unitType.enemy, theirs, moneyPopup);
    }

    public static goldMine Mine(World w, Library.unitType side, MineDef def, Template moneyPopup)
    {
        var friendly = side == Library.unitType.friendly;
        var x = friendly ? -Ground.FieldHalfWidth + FromHeadquarters : Ground.FieldHalfWidth - FromHeadquarters;
        var go = w.CreateObject(friendly ? "FriendlyGoldMine" : "EnemyGoldMine");
        go.Transform.Position = new Vector3(x, 0, Depth);
        go.Transform.LocalScale = new Vector3(Scale);
        var model = go.AddChild("Model", new Vector3(0, PivotHeight, 0));
        var sides = SideColours.Of(w);
        Model(w, model, friendly ? sides.Ours : sides.Theirs, friendly ? 1 : -1);

        var mine = go.AddComponent<goldMine>();
        mine.type = side;
        mine.generatedMoney = def.GeneratedMoney;
        mine.frequency = def.Frequency;
        mine.moneyPrefab = moneyPopup;
        mine.mineGO = model;
        return mine;
    }

    /// <summary>The headframe stands on the side toward the middle of the field (<paramref name="dir"/>).</summary>
    private static void Model(World w, GameObject model, Color accent, float dir)
    {
        var rock = new Color(120, 106, 92);
        var timber = new Color(112, 80, 50);
        var iron = new Color(70, 70, 74);
        var gold = ShotTemplates.Gold;
        var y = -PivotHeight;
        GameObject P(string name, Shape shape, Vector3 at, Vector3 size, Color c) =>
            Prims.Add(w, model, name, shape, new Vector3(at.X * dir, at.Y + y, at.Z), size, c);

        P("Mound", Shape.Sphere, new(0, 0.4f, -1.2f), new(8, 5, 5), rock);
        P("Boulder", Shape.Sphere, new(-3.2f, 0.5f, 0.4f), new(2, 1.6f, 1.8f), rock.Shade(0.85f));
        P("Adit", Shape.Cube, new(0, 1.2f, 1.1f), new(2, 2.4f, 0.4f), new Color(26, 22, 20));
        P("PostL", Shape.Cube, new(-1.15f, 1.3f, 1.35f), new(0.3f, 2.6f, 0.3f), timber);
        P("PostR", Shape.Cube, new(1.15f, 1.3f, 1.35f), new(0.3f, 2.6f, 0.3f), timber);
        P("Lintel", Shape.Cube, new(0, 2.7f, 1.35f), new(2.8f, 0.3f, 0.36f), timber);

        // Headframe with its winding wheel, facing the camera.
        P("FrameL", Shape.Cube, new(2.2f, 2.6f, 0.2f), new(0.22f, 5.2f, 0.22f), timber.Shade(0.9f));
        P("FrameR", Shape.Cube, new(3.6f, 2.6f, 0.2f), new(0.22f, 5.2f, 0.22f), timber.Shade(0.9f));
        P("Crossbar", Shape.Cube, new(2.9f, 4.3f, 0.2f), new(1.6f, 0.2f, 0.24f), timber);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // cylinders stand along y
        P("Wheel", Shape.Cylinder, new(2.9f, 5, 0.45f), new(1.5f, 0.12f, 1.5f), iron).Transform.LocalRotation = facing;
        P("Hub", Shape.Cylinder, new(2.9f, 5, 0.55f), new(0.3f, 0.14f, 0.3f), gold).Transform.LocalRotation = facing;
        P("Pennant", Shape.Cube, new(3.9f, 4.9f, 0.2f), new(0.8f, 0.5f, 0.06f), accent);

        // A cart of ore on the rails out of the adit.
        P("RailL", Shape.Cube, new(-0.4f, 0.05f, 3), new(0.08f, 0.1f, 3.6f), iron);
        P("RailR", Shape.Cube, new(0.4f, 0.05f, 3), new(0.08f, 0.1f, 3.6f), iron);
        P("Cart", Shape.Cube, new(0, 0.6f, 3.4f), new(1.3f, 0.8f, 1.4f), iron.Shade(1.3f));
        P("Ore", Shape.Sphere, new(0, 1.05f, 3.4f), new(1.1f, 0.5f, 1.2f), gold);
        P("Nugget", Shape.Sphere, new(-1.6f, 0.25f, 2.6f), new(0.6f, 0.5f, 0.6f), gold.Shade(0.9f));
        P("Nugget", Shape.Sphere, new(-1.1f, 0.2f, 3.2f), new(0.4f, 0.35f, 0.4f), gold);
    }
}
