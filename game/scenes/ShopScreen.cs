using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>The shop screen: a card for every unit kind and the gold mine, in the shop's order, and the player's money.</summary>
public static class ShopScreen
{
    public const string Name = "ShopScreen";
    public const int Columns = 4;
    private const float Gap = 18, HeaderHeight = 84;

    /// <summary>Builds the screen inside a child of <paramref name="canvas"/> that fills it, and returns the child with
    /// the entries in order. The top-left corner (about 200 × 70) is left free for the menu's own controls.</summary>
    public static (GameObject screen, shopItem[] items) Build(World w, GameObject canvas, GameContent content)
    {
        // Built apart and attached at the end, so that every entry is wired before it wakes.
        var screen = w.CreateObject(Name);
        screen.AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One);
        var veil = screen.AddComponent<Image>();
        veil.Color = Veil;
        veil.RaycastTarget = true; // the menu behind takes no clicks through the shop

        // The cards first: the header, the scroll bar and the toast lie over them as they scroll.
        var entries = content.Shop.Entries;
        var n = entries.Count;
        var grid = screen.AddNode("Cards", new(0.5f, 0), Vector2.Zero, ShopCard.Size);
        var scales = StatScale.Of(content.Shop, content.Units);
        var mines = content.Levels.Levels.Select(l => l.Mines.Friendly).ToArray();
        var items = new shopItem[n];
        Header(screen);
        Purse(screen);
        var toast = Toast.Build(screen, "ShopToast", new(0.5f, 1), new(0, -40), new(480, 44));
        for (var i = 0; i < n; i++)
        {
            var isMine = content.Units.Find(entries[i].Name) is null;
            items[i] = ShopCard.Build(grid, entries[i], ShopFile.DefinitionOf(entries[i], content.Units), scales[i], isMine ? mines : [], toast);
        }
        var shop = screen.AddComponent<Shop>();
        shop.shop = items.Select(it => it.GameObject).ToArray();
        CounterBadges(screen, items, content);
        Layout(screen, grid, shop.shop);

        screen.Transform.SetParent(canvas.Transform);
        w.Bear(screen);
        return (screen, items);
    }

    private static readonly Color Veil = new(14, 17, 12);

    private static void Header(GameObject screen)
    {
        var header = screen.AddChild("Header");
        header.AddComponent<RectTransform>().Stretch(new(0, 0), new(1, 0), 0, 0, 0, -HeaderHeight);
        var ground = header.AddComponent<Image>();
        ground.Color = Veil;
        ground.RaycastTarget = true; // a card scrolled under it takes no clicks there
        var strip = header.AddNode("Strip", new(0.5f, 1), new(0, -1), new(760, 2)).AddComponent<Image>();
        strip.Color = UiKit.Brass.WithAlpha((byte)120);
        UiKit.Label(header, "Title", "ARMOURY", 44, new(0.5f, 0.5f), new(0, -8), new(520, 52), TextAlign.Center, bold: true, color: UiKit.Brass);
        UiKit.Label(header, "Subtitle", "Buy new troops and upgrade the ones you have", ShopCard.SmallestText, new(0.5f, 0.5f), new(0, 25), new(600, 24), TextAlign.Center, color: UiKit.Cream.WithAlpha((byte)200));
    }

    private static void Layout(GameObject screen, GameObject grid, GameObject[] cards)
    {
        var layout = screen.AddComponent<ShopLayout>();
        layout.grid = grid;
        layout.cards = cards;
        layout.cardSize = ShopCard.Size;
        layout.gap = Gap;
        layout.maxColumns = Columns;
        layout.smallestText = ShopCard.SmallestText;
        layout.top = HeaderHeight + 16;
        var track = screen.AddChild("ScrollBar");
        track.AddComponent<RectTransform>();
        var trackImage = track.AddComponent<Image>();
        trackImage.Shape = ImageShape.Rounded;
        trackImage.Radius = 4;
        trackImage.Color = new Color(40, 46, 34, 230);
        trackImage.RaycastTarget = true;
        var thumb = track.AddChild("Thumb");
        thumb.AddComponent<RectTransform>();
        var thumbImage = thumb.AddComponent<Image>();
        thumbImage.Shape = ImageShape.Rounded;
        thumbImage.Radius = 4;
        thumbImage.Color = UiKit.Brass;
        layout.track = track;
        layout.thumb = thumb;
        track.SetActive(false);
    }

    /// <summary>A tag on each kind's card, shown while the kind beats one the enemy fields in the next battle.</summary>
    private static void CounterBadges(GameObject screen, shopItem[] items, GameContent content)
    {
        var marks = screen.AddComponent<CounterBadges>();
        var entries = content.Shop.Entries;
        marks.badges = new GameObject?[items.Length];
        marks.captions = new Text?[items.Length];
        for (var i = 0; i < items.Length; i++)
            if (content.Units.Find(entries[i].Name) is not null)
                (marks.badges[i], marks.captions[i]) = ShopCard.CounterBadge(items[i].GameObject);
        marks.good = content.Levels.Levels
            .Select(level => entries.Select(e => content.Units.Find(e.Name) is { } kind && kind.BeatsAnyOf(level.Enemy.AvailableUnits)).ToArray())
            .ToArray();
    }

    private static void Purse(GameObject screen)
    {
        var purse = screen.AddNode("Purse", new(1, 0), new(-132, 42), new(216, 56));
        UiKit.Panel(purse, blocksClicks: false);
        UiKit.Icon(purse, "CoinIcon", "coin", new(0, 0.5f), new(30, 0), 30, UiKit.Gold);
        var money = UiKit.Label(purse, "Money", "0", 28, new(0, 0.5f), new(124, 0), new(140, 36), TextAlign.Left, bold: true, color: UiKit.Gold);
        purse.AddComponent<ShopPurse>().money = money;
    }
}
