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
    private const float Gap = 14, HeaderHeight = 84;
    /// <summary>The cards' area below the header, at the reference height of 720.</summary>
    private static readonly Vector2 GridArea = new(1240, 720 - HeaderHeight - 16);

    /// <summary>Builds the screen inside a child of <paramref name="canvas"/> that fills it, and returns the child with
    /// the entries in order. The top-left corner (about 200 × 70) is left free for the menu's own controls.</summary>
    public static (GameObject screen, shopItem[] items) Build(World w, GameObject canvas, GameContent content)
    {
        // Built apart and attached at the end, so that every entry is wired before it wakes.
        var screen = w.CreateObject(Name);
        screen.AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One);
        var veil = screen.AddComponent<Image>();
        veil.Color = new Color(14, 17, 12);
        veil.RaycastTarget = true; // the menu behind takes no clicks through the shop

        var header = screen.AddNode("Header", new(0.5f, 0), new(0, HeaderHeight / 2), new(1280, HeaderHeight));
        var strip = header.AddNode("Strip", new(0.5f, 1), new(0, -1), new(760, 2)).AddComponent<Image>();
        strip.Color = UiKit.Brass.WithAlpha((byte)120);
        UiKit.Label(header, "Title", "ARMOURY", 44, new(0.5f, 0.5f), new(0, -6), new(520, 52), TextAlign.Center, bold: true, color: UiKit.Brass);
        UiKit.Label(header, "Subtitle", "Buy new troops and upgrade the ones you have", 17, new(0.5f, 0.5f), new(0, 26), new(600, 22), TextAlign.Center, color: UiKit.Cream.WithAlpha((byte)190));
        Purse(screen);

        var toast = Toast.Build(screen, "ShopToast", new(0.5f, 1), new(0, -40), new(480, 44));
        var entries = content.Shop.Entries;
        var n = entries.Count;
        var rows = (n + Columns - 1) / Columns;
        var cols = Math.Min(Columns, n);
        var gridSize = new Vector2(cols * ShopCard.Size.X + (cols - 1) * Gap, rows * ShopCard.Size.Y + (rows - 1) * Gap);
        var grid = screen.AddNode("Cards", new(0.5f, 0.5f), new(0, HeaderHeight / 2), gridSize);
        // More entries than two rows hold: the cards shrink to fit rather than run off the screen.
        var fit = MathF.Min(1, MathF.Min(GridArea.X / gridSize.X, GridArea.Y / gridSize.Y));
        if (fit < 1) grid.Transform.LocalScale = new Vector3(fit, fit, 1);

        var items = new shopItem[n];
        for (var i = 0; i < n; i++)
        {
            var (row, col) = (i / Columns, i % Columns);
            var inRow = Math.Min(Columns, n - row * Columns);
            // A short last row is centred under the full ones.
            var indent = (cols - inRow) * (ShopCard.Size.X + Gap) / 2;
            var at = new Vector2(indent + col * (ShopCard.Size.X + Gap), row * (ShopCard.Size.Y + Gap));
            items[i] = ShopCard.Build(grid, entries[i], ShopFile.DefinitionOf(entries[i], content.Units), at, toast);
        }
        var shop = screen.AddComponent<Shop>();
        shop.shop = items.Select(it => it.GameObject).ToArray();
        CounterBadges(screen, items, content);

        screen.Transform.SetParent(canvas.Transform);
        w.Bear(screen);
        return (screen, items);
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
