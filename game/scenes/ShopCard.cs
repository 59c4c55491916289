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
    public static readonly Vector2 Size = new(292, 298);
    public const int MaxPips = 10;

    private static readonly Color[] BarColors = [new(214, 84, 72), new(232, 168, 64), new(96, 176, 220)];
    private static readonly Color CardColor = new(30, 38, 28, 236);
    private static readonly Color Muted = UiKit.Cream.WithAlpha((byte)190);

    /// <summary>Builds the card under <paramref name="parent"/>; its object bears the entry's name, its record's root.</summary>
    public static shopItem Build(GameObject parent, ShopEntry entry, Economy.Units definition, Vector2 at, Toast toast)
    {
        var card = parent.AddNode(entry.Name, new(0, 0), at + Size / 2, Size);
        UiKit.Panel(card, CardColor);

        var disc = card.AddNode("IconDisc", new(0, 0), new(50, 50), new(68, 68));
        var discImage = disc.AddComponent<Image>();
        discImage.Shape = ImageShape.Circle;
        discImage.Color = UiKit.OliveDark;
        discImage.Outline = UiKit.Brass;
        UiKit.Icon(disc, "Icon", entry.Icon, new(0.5f, 0.5f), Vector2.Zero, 46, Color.White);

        UiKit.Label(card, "Title", entry.Title, 24, new(0, 0), new(190, 34), new(192, 30), TextAlign.Left, bold: true);
        var status = UiKit.Label(card, "Status", "", 15, new(0, 0), new(190, 60), new(192, 20), TextAlign.Left, bold: true, color: UiKit.Brass);
        var pips = Pips(card, entry.UpgradePrice.Count);

        var about = UiKit.Label(card, "About", entry.Text, 15, new(0, 0), new(146, 112), new(264, 44), TextAlign.TopLeft, color: Muted);
        about.Wrap = true;

        var bars = new Slider[3];
        var values = new Text[3];
        var gains = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            var range = entry.Sliders[i];
            var y = 152 + i * 26;
            UiKit.Label(card, "Stat" + i, range.Label, 15, new(0, 0), new(63, y), new(98, 20), TextAlign.Left, color: Muted);
            var bar = UiKit.Bar(card, "Bar" + i, new(0, 0), new(157, y), new(86, 10), BarColors[i]);
            bar.MinValue = range.Min;
            bar.MaxValue = range.Max;
            bars[i] = bar;
            values[i] = UiKit.Label(card, "Value" + i, "", 16, new(0, 0), new(224, y), new(40, 20), TextAlign.Right, bold: true);
            gains[i] = UiKit.Label(card, "Gain" + i, "", 13, new(0, 0), new(266, y), new(36, 20), TextAlign.Left, bold: true, color: new Color(132, 216, 108));
        }

        var item = card.AddComponent<shopItem>();
        item.unit = definition;
        item.price = entry.Price;
        item.upgradePrice = [.. entry.UpgradePrice];
        (item.healthSlider, item.damageSlider, item.fireRateSlider) = (bars[0], bars[1], bars[2]);
        Button(card, item);

        var badge = card.AddNode("MaxLevelBadge", new(1, 0), new(-30, 30), new(40, 40));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Shape = ImageShape.Circle;
        badgeImage.Color = new Color(96, 70, 20);
        badgeImage.Outline = UiKit.Gold;
        UiKit.Icon(badge, "Star", "star", new(0.5f, 0.5f), Vector2.Zero, 28, Color.White);
        item.maxLevelImage = badge;
        // Over the emptied button, drawn after it so that it does not fade with it.
        var maxText = UiKit.Label(card, "MaxLevelText", "MAX LEVEL", 22, new(0.5f, 1), new(0, -37), new(260, 50), TextAlign.Center, bold: true, color: UiKit.Gold);
        item.maxLevelText = maxText.GameObject;

        var view = card.AddComponent<ShopCardView>();
        view.item = item;
        view.status = status;
        view.pips = pips;
        view.values = values;
        view.gains = gains;
        view.toast = toast;
        item.button.AddRefusedListener(view.refused);
        return item;
    }

    /// <summary>A brass tag astride the card's top edge, clear of the title, the bars and the button; hidden until the
    /// shop says the kind suits the next battle.</summary>
    public static (GameObject badge, Text caption) CounterBadge(GameObject card)
    {
        var badge = card.AddNode("CounterBadge", new(0.5f, 0), Vector2.Zero, new(196, 24));
        var img = badge.AddComponent<Image>();
        img.Shape = ImageShape.Rounded;
        img.Radius = 12;
        img.Color = UiKit.Brass;
        img.Outline = UiKit.Gold;
        img.OutlineWidth = 1;
        var caption = UiKit.Label(badge, "Text", "", 14, TextAlign.Center, bold: true, color: UiKit.PanelColor.WithAlpha((byte)255));
        caption.Shadow = null;
        badge.SetActive(false);
        return (badge, caption);
    }

    // The one button: the price first (it is the text the entry finds), then the buy and upgrade captions.
    private static void Button(GameObject card, shopItem item)
    {
        var button = UiKit.Button(card, "Button", "", new(0.5f, 1), new(0, -37), new(260, 50), color: UiKit.Olive);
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

    private static Image[] Pips(GameObject card, int levels)
    {
        if (levels > MaxPips) return [];
        var pips = new Image[levels];
        const float w = 16, gap = 4;
        for (var i = 0; i < levels; i++)
        {
            var pip = card.AddNode("Pip" + i, new(0, 0), new(96 + w / 2 + i * (w + gap), 80), new(w, 7));
            var img = pip.AddComponent<Image>();
            img.Shape = ImageShape.Rounded;
            img.Radius = 3;
            pips[i] = img;
        }
        return pips;
    }
}
