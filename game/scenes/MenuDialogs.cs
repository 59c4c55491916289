/*
 * Builds the main menu's dialogs and puts the root of each in a field of MainMenu, through which
 * it can be shown. Dialog makes the common part and switches its root off before the caller adds
 * texts and buttons; these are children of that root, so they appear and vanish with it. The
 * buttons hold no logic and only call methods of MainMenu. A new campaign passes through two
 * dialogs: Yes in the question calls for the difficulty panel, and the rank picked there goes to
 * askNewGameYes.
 */
using System.Globalization;
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>The main menu's dialogs over a dimmed screen: the new-game question, the choice of difficulty and the
/// claim of an advert's reward. Each starts hidden.</summary>
public static class MenuDialogs
{
    /// <summary>Each rank told alike: what the enemy's troops get, what a kill pays, and who it is for. The numbers
    /// are those the battles use.</summary>
    internal static readonly (string name, string text)[] Ranks =
    {
        ("Private", "Enemy troops: 80% health, 80% firepower. Kill bounty: normal. For new recruits."),
        ("Corporal", "Enemy troops: 90% health, 100% firepower. Kill bounty: normal. For practised players."),
        ("General", "Enemy troops: 110% health, 110% firepower. Kill bounty: 20% lower. For veterans."),
    };

    public static void Build(GameObject canvas, MainMenu menu, int reward)
    {
        menu.newGameAsk = NewGameAsk(canvas, menu);
        menu.difficultyPanel = Difficulty(canvas, menu);
        menu.rewardedAdPanel = Reward(canvas, menu, reward);
    }

    private static GameObject NewGameAsk(GameObject canvas, MainMenu menu)
    {
        var (root, panel) = Dialog(canvas, "NewGameAsk", new(600, 300), "New game");
        var text = UiKit.Label(panel, "Question", "Start a new campaign? Any saved progress - coins, gems, stars and purchases - begins again from scratch.",
            22, new Vector2(0.5f, 0), new(0, 136), new(520, 96));
        text.Wrap = true;
        UiKit.Button(panel, "YesButton", "Yes, start", new(0.5f, 1), new(-110, -54), new(190, 56), menu.difficultyPanelShow, fontSize: 24);
        UiKit.Button(panel, "NoButton", "No", new(0.5f, 1), new(110, -54), new(190, 56), menu.askNewGameNo, UiKit.OliveDark, 24);
        return root;
    }

    private static GameObject Difficulty(GameObject canvas, MainMenu menu)
    {
        var (root, panel) = Dialog(canvas, "DifficultyPanel", new(940, 450), "Choose your difficulty");
        for (var i = 0; i < Ranks.Length; i++)
        {
            var (name, text) = Ranks[i];
            // The offset centres exactly three cards, at -296, 0 and 296, each 272 wide with 24
            // between; a fourth rank would need another formula. The shade factor falls from 1 to
            // 0.88 and 0.76. The name shown is also the value passed on, so renaming a rank
            // changes what askNewGameYes receives.
            var b = UiKit.Button(panel, name, "", new(0.5f, 0), new((i - 1) * 296, 224), new(272, 240), () => menu.askNewGameYes(name), UiKit.Olive.Shade(1 - 0.12f * i));
            // Rank i gets i + 1 stars, centred on the card: -17 and 17 for i = 1, and -34, 0 and
            // 34 for i = 2. The 2f keeps the half that whole-number division would drop. The stars
            // ignore the pointer, so that a press on one reaches the button.
            for (var s = 0; s <= i; s++)
                UiKit.Icon(b.GameObject, "Rank", "star", new(0.5f, 0), new((s - i / 2f) * 34, 38), 30, UiKit.Gold).RaycastTarget = false;
            UiKit.Label(b.GameObject, "Name", name, 30, new Vector2(0.5f, 0), new(0, 86), new(250, 40), bold: true, color: UiKit.Brass);
            UiKit.Label(b.GameObject, "About", text, 18, new Vector2(0.5f, 0), new(0, 164), new(236, 100)).Wrap = true;
        }
        UiKit.Button(panel, "BackButton", "Back", new(0.5f, 1), new(0, -44), new(180, 50), menu.backNewGame, UiKit.OliveDark, 22);
        return root;
    }

    private static GameObject Reward(GameObject canvas, MainMenu menu, int reward)
    {
        var (root, panel) = Dialog(canvas, "RewardedAdPanel", new(480, 320), "Reward earned!");
        UiKit.Icon(panel, "Coin", "coin", new(0.5f, 0), new(-66, 136), 64, UiKit.Gold);
        UiKit.Label(panel, "Amount", "+" + reward.ToString(CultureInfo.InvariantCulture), 48, new Vector2(0.5f, 0), new(78, 136), new(200, 64), TextAlign.Left, bold: true, color: UiKit.Gold);
        UiKit.Label(panel, "Thanks", "Thanks for watching. The coins are yours to spend in the shop.", 19, new Vector2(0.5f, 0), new(0, 196), new(420, 50)).Wrap = true;
        // The amount claimed is the same parameter as the amount shown above, so the two cannot
        // differ.
        UiKit.Button(panel, "ClaimButton", "Claim", new(0.5f, 1), new(0, -46), new(220, 56), () => menu.claimReward(reward), new Color(150, 112, 38), 26);
        return root;
    }

    /// <summary>A hidden dialog: a dimmed screen that takes every click, and a titled panel in its middle.</summary>
    private static (GameObject root, GameObject panel) Dialog(GameObject canvas, string name, Vector2 size, string title)
    {
        var root = canvas.AddFill(name);
        var shade = root.AddComponent<Image>();
        shade.Color = UiKit.Shade;
        shade.RaycastTarget = true;
        var panel = root.AddNode("Panel", new(0.5f, 0.5f), Vector2.Zero, size);
        UiKit.Panel(panel, UiKit.PanelColor.WithAlpha((byte)255));
        UiKit.Label(panel, "Title", title, 36, new Vector2(0.5f, 0), new(0, 46), new(size.X - 40, 48), bold: true, color: UiKit.Brass);
        // The root is switched off, not just the panel, because a shade left on would go on taking
        // the menu's clicks.
        root.SetActive(false);
        return (root, panel);
    }
}
