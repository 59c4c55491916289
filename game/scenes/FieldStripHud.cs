using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Looks;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>Builds the field strip under the base bars: both headquarters at its ends, unit marks, the front, the
/// view and our hold line.</summary>
public static class FieldStripHud
{
    public const string Name = "FieldStrip";
    public const float Width = 560, Height = 18;

    public static FieldStrip Build(GameObject hud, Vector2 centre)
    {
        var go = hud.AddNode(Name, new(0.5f, 0), centre, new(Width, Height));
        var back = go.AddComponent<Image>();
        back.Shape = ImageShape.Rounded;
        back.Radius = 5;
        back.Color = new Color(16, 20, 14, 210);
        back.Outline = UiKit.Brass.WithAlpha((byte)160);
        back.OutlineWidth = 1.5f;
        go.AddComponent<Button>().ClickSound = SoundBank.click;
        var strip = go.AddComponent<FieldStrip>();
        strip.width = Width;
        strip.height = Height;
        strip.sides = SideColours.Of(hud.World);

        // The two headquarters, standing at the ends of the field.
        Block(go, "OurHQ", new(4, 0), new(8, Height - 2), strip.sides.Ours);
        Block(go, "EnemyHQ", new(Width - 4, 0), new(8, Height - 2), strip.sides.Theirs);

        var view = go.AddNode("View", new(0, 0.5f), new(Width / 2, 0), new(100, Height + 4));
        var frame = view.AddComponent<Image>();
        frame.Shape = ImageShape.Rounded;
        frame.Radius = 4;
        frame.Color = new Color(242, 232, 207, 34);
        frame.Outline = UiKit.Cream.WithAlpha((byte)200);
        frame.OutlineWidth = 1.5f;
        strip.viewFrame = view.GetComponent<RectTransform>()!;

        // Under the unit marks, so units standing on it still show; its ends stand out above and below the strip.
        var line = Block(go, ArmyOrders.MarkerName, new(0, 0), strip.holdMarkSize, strip.holdColor);
        line.Shape = ImageShape.Rounded;
        line.Radius = 2;
        line.Outline = UiKit.OliveDark;
        line.OutlineWidth = 1;
        strip.holdMark = line.GetComponent<RectTransform>()!;
        strip.holdMarkImage = line;
        line.GameObject.SetActive(false);

        strip.marks = new RectTransform[FieldStrip.Marks];
        strip.markImages = new Image[FieldStrip.Marks];
        for (var i = 0; i < FieldStrip.Marks; i++)
        {
            var img = Block(go, "Mark", new(0, 0), new(4, 8), Color.White);
            strip.markImages[i] = img;
            strip.marks[i] = img.GetComponent<RectTransform>()!;
        }
        strip.frontLine = Block(go, "Front", new(Width / 2, 0), new(3, Height + 8), UiKit.Gold).GetComponent<RectTransform>()!;
        return strip;
    }

    /// <summary>Shows our hold line on the strip, where a press takes hold of the line.</summary>
    public static void AddHoldLine(FieldStrip strip, ArmyOrder order)
    {
        strip.order = order;
        strip.holdMark!.Place(new(0, 0.5f), new(strip.StripX(order.holdLine), 0), strip.holdMarkSize);
        strip.holdMark.GameObject.SetActive(true);
    }

    /// <summary>
    /// Measures x from the strip's left edge and y from its middle.
    /// </summary>
    private static Image Block(GameObject strip, string name, Vector2 at, Vector2 size, Color color)
    {
        var img = strip.AddNode(name, new(0, 0.5f), at, size).AddComponent<Image>();
        img.Color = color;
        return img;
    }
}
