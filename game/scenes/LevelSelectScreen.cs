/*
 * Builds the framed panel that a menu screen sits in, and fills such a panel with a grid of level
 * cards. Frame comes first and hands back the screen with its empty content area; Build then lays
 * out the cards from the top of that area and hangs the campaign's footer under the last row.
 * LevelCard makes one card, with Strip painting its picture, and ends by adding a Level component
 * that carries the index, stars and lock. One array of those components, in the order of the level
 * list, goes both to the footer's progress and back to the caller.
 */
using System.Globalization;
using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>The menu's screens beside the front one: a titled frame with its Back control, and the level select's
/// cards with their pictures, stars and locks.</summary>
public static class LevelSelectScreen
{
    public const int Columns = 5;
    private static readonly Vector2 Card = new(200, 196);
    private const float Gap = 20;
    private static readonly Color StarSlot = new(40, 44, 36, 230);
    private static readonly Color LockShade = new(24, 30, 22, 255);

    /// <summary>A screen filling the canvas, with a framed panel titled <paramref name="title"/> and a Back button that
    /// calls <paramref name="back"/>; returns the screen and the rectangle its content goes in.</summary>
    public static (GameObject screen, GameObject content) Frame(GameObject canvas, string name, string title, Action back)
    {
        var screen = canvas.AddFill(name);
        var panel = screen.AddNode("Panel", new(0.5f, 0.5f), new(0, 34), new(1180, 580));
        UiKit.Panel(panel);
        UiKit.Label(panel, "Title", title, 40, new(0.5f, 0), new(0, 42), new(600, 52), bold: true, color: UiKit.Brass);
        UiKit.Button(panel, "BackButton", "Back", new(0, 0), new(96, 42), new(150, 50), back, UiKit.OliveDark, 22);
        var content = panel.AddChild("Content");
        // The content starts 84 below the panel's top, clear of the title, which is centred at 42
        // and 52 high and so ends at 68.
        content.AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One, 30, 84, 30, 20);
        return (screen, content);
    }

    /// <summary>One card per story level, in build order from the first level's index, and the campaign's footer.</summary>
    public static Level[] Build(GameObject content, GameContent c)
    {
        var levels = c.Levels.Levels;
        // Rounds up, so that a part-filled last row counts: 11 levels give (11 + 4) / 5 = 3 rows,
        // 10 give 2 and none give 0.
        var rows = (levels.Count + Columns - 1) / Columns;
        var buttons = new Level[levels.Count];
        // Five cards of 200 and four gaps of 20 make 1080, which has to stay within the content's
        // 1180 - 60 = 1120.
        var gridWidth = Columns * Card.X + (Columns - 1) * Gap;
        for (var i = 0; i < levels.Count; i++)
        {
            var (col, row) = (i % Columns, i / Columns);
            // Offsets run from the middle of the content's top edge to the card's centre. Column 0
            // stands at -540 + 100 = -440 and column 4 at 440; row 0 at 98 and row 1 at 98 + 216 =
            // 314.
            var at = new Vector2(-gridWidth / 2 + Card.X / 2 + col * (Card.X + Gap), Card.Y / 2 + row * (Card.Y + Gap));
            buttons[i] = LevelCard(content, i, levels[i], c.Looks.Themes[levels[i].Theme], at);
        }
        // With two rows the footer's centre is at 2 * 216 + 22 = 454, so its top, at 430, is 18
        // below the cards' end at 412.
        Footer(content, buttons, rows * (Card.Y + Gap) + 22);
        return buttons;
    }

    private static Level LevelCard(GameObject content, int i, LevelDef def, ThemeLook theme, Vector2 at)
    {
        var number = (i + 1).ToString(CultureInfo.InvariantCulture);
        var card = content.AddNode("Card" + number, new(0.5f, 0), at, Card);
        var b = UiKit.Button(card, "Level" + number, "", new(0.5f, 0.5f), Vector2.Zero, Card, color: UiKit.PanelLight);
        var go = b.GameObject;
        go.Tag = "Level";

        var pic = go.AddNode("Picture", new(0.5f, 0), new(0, 48), new(Card.X - 20, 76));
        // The bands are fractions of the picture's height from its top, and later ones lie over
        // earlier ones: the hills cover the foot of the lower sky, from 0.6 to 0.72.
        Strip(pic, "SkyTop", 0, 0.4f, theme.SkyTop);
        Strip(pic, "SkyBottom", 0.4f, 0.72f, Color.Lerp(theme.SkyTop, theme.SkyBottom, 0.7f));
        Strip(pic, "Hills", 0.6f, 0.72f, theme.Hills);
        Strip(pic, "Ground", 0.72f, 1, theme.Ground);
        var badge = go.AddNode("Number", new(0, 0), new(30, 30), new(40, 40)).AddComponent<Image>();
        badge.Shape = ImageShape.Circle;
        badge.Color = UiKit.Brass;
        UiKit.Label(badge.GameObject, "Text", number, 22, TextAlign.Center, bold: true, color: UiKit.PanelColor.WithAlpha((byte)255));
        UiKit.Label(go, "Title", def.Title, 18, new(0.5f, 0), new(0, 114), new(Card.X - 16, 46), bold: true).Wrap = true;

        var stars = new GameObject[3];
        for (var s = 0; s < 3; s++)
        {
            // The places are -44, 0 and 44. Each gold star is added after its dark slot, at the
            // same place and size, so that the slot shows wherever the star is hidden.
            var x = (s - 1) * 44;
            UiKit.Icon(go, "Slot" + (s + 1), "star", new(0.5f, 1), new(x, -30), 34, StarSlot);
            stars[s] = UiKit.Icon(go, "Star" + (s + 1), "star", new(0.5f, 1), new(x, -30), 34, UiKit.Gold).GameObject;
        }

        // The lock lies over the button, not in it, so that it takes the clicks a locked level must not get.
        var lockGo = card.AddFill("Lock");
        var shade = UiKit.Panel(lockGo, LockShade);
        shade.Outline = UiKit.Brass.WithAlpha((byte)90);
        UiKit.Icon(lockGo, "Icon", "lock", new(0.5f, 0.5f), new(0, -34), 56, UiKit.Brass);
        UiKit.Label(lockGo, "Title", number + ". " + def.Title, 17, new(0.5f, 0.5f), new(0, 22), new(Card.X - 16, 24), bold: true, color: UiKit.Cream.WithAlpha((byte)150));
        // Cards are numbered from 1 but i counts from 0, so i is the number of the card before:
        // card 4 has i = 3 and asks for battle 3.
        UiKit.Label(lockGo, "Hint", "Win battle " + i.ToString(CultureInfo.InvariantCulture) + " to unlock", 16, new(0.5f, 0.5f), new(0, 52), new(Card.X - 16, 24), color: UiKit.Cream.WithAlpha((byte)210));

        // The button was made without an action because its listener is a method of this
        // component, which is filled in before it is bound.
        var level = go.AddComponent<Level>();
        level.levelID = GameScenes.FirstLevelIndex + i;
        level.starsGO = stars;
        level.Lock = lockGo;
        b.AddListener(level.playLevel);
        return level;
    }

    private static void Footer(GameObject content, Level[] levels, float y)
    {
        var footer = content.AddNode("Campaign", new(0.5f, 0), new(0, y), new(720, 48));
        var progress = footer.AddComponent<CampaignProgress>();
        progress.levels = levels;
        progress.counter = UiKit.Label(footer, "Won", "", 22, color: UiKit.Cream);
        // The banner fills the footer and is added after the counter, so that it covers the
        // counter once it is switched on.
        var banner = footer.AddFill("Complete");
        UiKit.Panel(banner, new Color(120, 92, 30, 235), blocksClicks: false, radius: 12);
        UiKit.Icon(banner, "Trophy", "trophy", new(0, 0.5f), new(36, 0), 34, UiKit.Gold);
        UiKit.Label(banner, "Text", "Campaign complete! Every battle is won.", 24, new(0.5f, 0.5f), new(20, 0), new(620, 40), bold: true, color: UiKit.Cream);
        banner.SetActive(false);
        progress.completeBanner = banner;
    }

    private static void Strip(GameObject pic, string name, float y0, float y1, Color c)
    {
        var go = pic.AddChild(name);
        go.AddComponent<RectTransform>().Stretch(new(0, y0), new(1, y1));
        go.AddComponent<Image>().Color = c;
    }
}
