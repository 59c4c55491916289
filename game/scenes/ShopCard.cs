using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>One card of the shop: icon, title, what the entry does, its level, three bars and its one button.</summary>
public static class ShopCard
{
    public static readonly Vector2 Size = new(296, 354);
    public const int MaxPips = 10;
    /// <summary>The smallest letters on a card, in reference pixels: the shop lays the cards out no smaller than
    /// keeps these readable.</summary>
    public const float SmallestText = 18;

    private const float Pad = 14, StatTop = 166, StatPitch = 40, GainWidth = 66;
    private static readonly Color[] BarColors = [new(214, 84, 72), new(232, 168, 64), new(96, 176, 220)];
    private static readonly Color CardColor = new(30, 38, 28, 236);
    private static readonly Color Muted = UiKit.Cream.WithAlpha((byte)200);

    /// <summary>Builds the card under <paramref name="parent"/>; its object bears the entry's name, its record's root.
    /// Its bars draw on <paramref name="scales"/>, one per stat; <paramref name="mines"/> only for the gold mine's card.</summary>
    public static shopItem Build(GameObject parent, ShopEntry entry, Economy.Units definition, StatScale[] scales, MineDef?[] mines, Toast toast)
    {
        var card = parent.AddNode(entry.Name, new(0, 0), Size / 2, Size);
        UiKit.Panel(card, CardColor);
        var inner = Size.X - 2 * Pad;

        var disc = card.AddNode("IconDisc", new(0, 0), new(Pad + 32, Pad + 32), new(64, 64));
        var discImage = disc.AddComponent<Image>();
        discImage.Shape = ImageShape.Circle;
        discImage.Color = UiKit.OliveDark;
        discImage.Outline = UiKit.Brass;
        UiKit.Icon(disc, "Icon", entry.Icon, new(0.5f, 0.5f), Vector2.Zero, 44, Color.White);

        const float textLeft = 92;
        var headWidth = Size.X - textLeft - Pad;
        UiKit.Label(card, "Title", entry.Title, 21, new(0, 0), new(textLeft + headWidth / 2, 30), new(headWidth, 28), TextAlign.Left, bold: true);
        var status = UiKit.Label(card, "Status", "", SmallestText, new(0, 0), new(textLeft + headWidth / 2, 57), new(headWidth, 24), TextAlign.Left, bold: true, color: UiKit.Brass);
        var pips = Pips(card, entry.UpgradePrice.Count, textLeft, headWidth);

        var about = UiKit.Label(card, "About", entry.Text, SmallestText, new(0, 0), new(Size.X / 2, 96 + 33), new(inner, 66), TextAlign.TopLeft, color: Muted);
        about.Wrap = true;

        var bars = new Slider[3];
        var fills = new Image[3];
        var values = new Text[3];
        var gains = new Text[3];
        var barWidth = inner - GainWidth - 6;
        for (var i = 0; i < 3; i++)
        {
            var range = entry.Sliders[i];
            var y = StatTop + i * StatPitch;
            UiKit.Label(card, "Stat" + i, range.Label, SmallestText, new(0, 0), new(Pad + 50, y + 11), new(100, 22), TextAlign.Left, color: Muted);
            values[i] = UiKit.Label(card, "Value" + i, "", SmallestText, new(0, 0), new(Size.X - Pad - 95, y + 11), new(190, 22), TextAlign.Right, bold: true);
            // The slider holds the value and draws the bar's ground; its fill draws the length on the stat's scale.
            var bar = UiKit.Bar(card, "Bar" + i, new(0, 0), new(Pad + barWidth / 2, y + 30), new(barWidth, 9), BarColors[i].WithAlpha((byte)0));
            bar.MinValue = scales[i].Min;
            bar.MaxValue = scales[i].Max;
            bars[i] = bar;
            var fill = bar.GameObject.AddFill("Fill").AddComponent<Image>();
            fill.Shape = ImageShape.Rounded;
            fill.Radius = 4;
            fill.Color = BarColors[i];
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0;
            fills[i] = fill;
            gains[i] = UiKit.Label(card, "Gain" + i, "", SmallestText, new(0, 0), new(Size.X - Pad - GainWidth / 2, y + 30), new(GainWidth, 22), TextAlign.Right, bold: true, color: new Color(132, 216, 108));
        }

        var item = card.AddComponent<shopItem>();
        item.unit = definition;
        item.price = entry.Price;
        item.upgradePrice = [.. entry.UpgradePrice];
        (item.healthSlider, item.damageSlider, item.fireRateSlider) = (bars[0], bars[1], bars[2]);
        Button(card, item);

        // On the icon's disc, clear of the title however long it is.
        var badge = card.AddNode("MaxLevelBadge", new(0, 0), new(Pad + 58, Pad + 58), new(32, 32));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Shape = ImageShape.Circle;
        badgeImage.Color = new Color(96, 70, 20);
        badgeImage.Outline = UiKit.Gold;
        UiKit.Icon(badge, "Star", "star", new(0.5f, 0.5f), Vector2.Zero, 22, Color.White);
        item.maxLevelImage = badge;
        // Over the emptied button, drawn after it so that it does not fade with it.
        var maxText = UiKit.Label(card, "MaxLevelText", "MAX LEVEL", 22, new(0.5f, 1), new(0, -Pad - 25), new(inner, 50), TextAlign.Center, bold: true, color: UiKit.Gold);
        item.maxLevelText = maxText.GameObject;

        var view = card.AddComponent<ShopCardView>();
        view.item = item;
        view.status = status;
        view.pips = pips;
        view.values = values;
        view.gains = gains;
        view.fills = fills;
        view.scales = scales;
        view.units = entry.Sliders.Select(b => b.Unit).ToArray();
        view.mines = mines;
        view.toast = toast;
        item.button.AddRefusedListener(view.refused);
        return item;
    }

    /// <summary>A brass tag astride the card's top edge, clear of the title, the bars and the button; hidden until the
    /// shop says the kind suits the next battle.</summary>
    public static (GameObject badge, Text caption) CounterBadge(GameObject card)
    {
        var badge = card.AddNode("CounterBadge", new(0.5f, 0), Vector2.Zero, new(244, 28));
        var img = badge.AddComponent<Image>();
        img.Shape = ImageShape.Rounded;
        img.Radius = 14;
        img.Color = UiKit.Brass;
        img.Outline = UiKit.Gold;
        img.OutlineWidth = 1;
        var caption = UiKit.Label(badge, "Text", "", SmallestText, TextAlign.Center, bold: true, color: UiKit.PanelColor.WithAlpha((byte)255));
        caption.Shadow = null;
        badge.SetActive(false);
        return (badge, caption);
    }

    // The one button: the price first (it is the text the entry finds), then the buy and upgrade captions.
    private static void Button(GameObject card, shopItem item)
    {
        var button = UiKit.Button(card, "Button", "", new(0.5f, 1), new(0, -Pad - 25), new(Size.X - 2 * Pad, 50), color: UiKit.Olive);
        button.AddListener(() =>
        {
            // One press buys or upgrades, never both.
            if (!item.purchased) item.buy();
            else item.upgrade();
        });
        var go = button.GameObject;
        UiKit.Label(go, "Price", "", 24, new(1, 0.5f), new(-50, 0), new(72, 30), TextAlign.Right, bold: true, color: UiKit.Gold);
        item.buyImage = Caption(go, "Buy", "shop", "BUY");
        item.upgradeImage = Caption(go, "Upgrade", "arrow-up", "UPGRADE");
        item.button = button;
    }

    // The caption with its coin: both go when the price does.
    private static GameObject Caption(GameObject button, string name, string icon, string caption)
    {
        var go = button.AddFill(name);
        UiKit.Icon(go, "Icon", icon, new(0, 0.5f), new(24, 0), 26, Color.White);
        UiKit.Label(go, "Label", caption, 18, new(0, 0.5f), new(92, 0), new(92, 30), TextAlign.Left, bold: true);
        UiKit.Icon(go, "Coin", "coin", new(1, 0.5f), new(-102, 0), 24, UiKit.Gold);
        return go;
    }

    private static Image[] Pips(GameObject card, int levels, float left, float width)
    {
        if (levels > MaxPips) return [];
        var pips = new Image[levels];
        const float gap = 4;
        var w = MathF.Min(18, (width - (levels - 1) * gap) / Math.Max(1, levels));
        for (var i = 0; i < levels; i++)
        {
            var pip = card.AddNode("Pip" + i, new(0, 0), new(left + w / 2 + i * (w + gap), 79), new(w, 8));
            var img = pip.AddComponent<Image>();
            img.Shape = ImageShape.Rounded;
            img.Radius = 3;
            pips[i] = img;
        }
        return pips;
    }
}
