using System.Globalization;
using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Looks;
using Trenchfire.Progress;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>The main menu at build index 0: the title over a slide show of battlefields, the front screen's controls,
/// the level select, shop and settings screens that slide in beside it, the dialogs and the purse.</summary>
public static class MenuScene
{
    /// <summary>How far each picture of the slide show pans, in reference pixels, and how far per fixed step.</summary>
    public const float PicturePan = 160, PictureSpeed = 0.4f;

    /// <summary>The menu's tune, on from the menu's first frame and through its screens; the settings screen's
    /// music slider is heard on it.</summary>
    private static AudioSource MenuMusic(World w, GameObject ui)
    {
        var music = ui.AddComponent<AudioSource>();
        music.Clip = SoundBank.menuTheme;
        music.Loop = true;
        music.Volume = settings.StoredVolume(w.Settings, "music");
        music.PlayOnAwake = true;
        return music;
    }

    public static MainMenu Build(World w, GameContent content, string version)
    {
        Accessibility.Apply(w);
        var ui = UiKit.Canvas(w, "MenuCanvas");
        var menu = ui.AddComponent<MainMenu>();
        menu.anim = ui.AddComponent<Animator>();
        menu.adManager = AdsSetup.Create(w);
        var screens = ui.AddComponent<MenuScreens>();
        screens.menu = menu;

        SlideShow(ui, content.Looks, w.Seed);
        var front = Front(ui, menu, version, content.Ads.MenuReward);

        var (levelSelect, levelContent) = LevelSelectScreen.Frame(ui, "LevelSelect", "Campaign", () => menu.play(true));
        LevelSelectScreen.Build(levelContent, content);
        // The shop and the settings lay out the whole canvas themselves, with their own titles, and leave the
        // top-left corner for the way back (the settings put theirs there themselves, to grow it with the UI scale).
        var shop = ui.AddFill("Shop");
        menu.shopItems = ShopScreen.Build(w, shop, content).items;
        BackButton(shop, () => menu.shop(true));
        var settings = ui.AddFill("Settings");
        SettingsScreen.Build(w, settings, content, back: () => menu.settings(true), music: MenuMusic(w, ui));

        screens.screens = [front, levelSelect, shop, settings];
        screens.backStates = ["", "play1", "shop1", "settings1"];
        menu.anim.AddState(screens.Slide("play", front, levelSelect, back: false));
        menu.anim.AddState(screens.Slide("play1", levelSelect, front, back: true));
        menu.anim.AddState(screens.Slide("shop", front, shop, back: false));
        menu.anim.AddState(screens.Slide("shop1", shop, front, back: true));
        menu.anim.AddState(screens.Slide("settings", front, settings, back: false));
        menu.anim.AddState(screens.Slide("settings1", settings, front, back: true));
        // Nothing plays until a control asks.
        menu.anim.DefaultState = null;

        Purse(front);
        SaveNotice.Build(front, new(0.5f, 1), new(0, -130), new(760, 44));
        var dialogs = UiKit.Canvas(w, "DialogCanvas", order: 5);
        MenuDialogs.Build(dialogs, menu, content.Ads.MenuReward);
        return menu;
    }

    /// <summary>One picture per battlefield theme, the menu's own first, panning in turn behind everything.</summary>
    private static void SlideShow(GameObject ui, LooksFile looks, int seed)
    {
        var show = ui.AddFill("SlideShow");
        var themes = new List<string> { LooksFile.MenuTheme };
        foreach (var name in looks.Themes.Keys) if (name != LooksFile.MenuTheme) themes.Add(name);
        GameObject Picture(int i) =>
            BattlefieldPicture.Build(show, "Picture_" + themes[i], looks.Themes[themes[i]], looks.Palettes, Battlefield.SceneryHash(themes[i], seed), PicturePan);
        // PERF: only the first picture is seen as the menu opens; the others are made when the show comes to them
        // (each about a millisecond of the menu's way to its first frame).
        var pictures = new GameObject?[themes.Count];
        var first = pictures[0] = Picture(0);
        var movement = show.AddComponent<ImageMovement>();
        movement.startPos = new Vector3(PicturePan, 0, 0);
        movement.EndPos = new Vector3(-PicturePan, 0, 0);
        movement.speed = PictureSpeed;
        movement.Images = pictures;
        movement.MakeImage = Picture;
        first.Transform.LocalPosition = movement.startPos;
    }

    private static GameObject Front(GameObject ui, MainMenu menu, string version, int reward)
    {
        var front = ui.AddFill("Front");
        var banner = front.AddNode("Banner", new(0.5f, 0), new(0, 122), new(700, 170));
        UiKit.Panel(banner, UiKit.PanelColor.WithAlpha((byte)215), blocksClicks: false);
        UiKit.Label(banner, "Title", "TRENCHFIRE", 92, new(0.5f, 0), new(0, 70), new(680, 104), TextAlign.Center, bold: true, color: UiKit.Brass);
        UiKit.Label(banner, "Subtitle", "Hold the line. Take the field.", 24, new(0.5f, 1), new(0, -32), new(680, 32), TextAlign.Center);

        var panel = front.AddNode("Menu", new(0.5f, 0), new(0, 410), new(380, 368));
        UiKit.Panel(panel);
        UiKit.Button(panel, "NewGameButton", "New game", new(0.5f, 0), new(0, 52), new(320, 56), menu.asknewGame, fontSize: 28);
        menu.continueGameButton = UiKit.Button(panel, "ContinueButton", "Continue", new(0.5f, 0), new(0, 120), new(320, 56), () => menu.play(false), fontSize: 28);
        menu.sandboxButton = UiKit.Button(panel, "SandboxButton", "Sandbox", new(0.5f, 0), new(0, 188), new(320, 56), menu.sandbox, fontSize: 28);
        UiKit.Button(panel, "ShopButton", "Shop", new(0.5f, 0), new(-83, 256), new(154, 56), () => menu.shop(false), fontSize: 26);
        UiKit.Button(panel, "SettingsButton", "Settings", new(0.5f, 0), new(83, 256), new(154, 56), () => menu.settings(false), fontSize: 26);
        UiKit.Button(panel, "QuitButton", "Quit", new(0.5f, 0), new(0, 320), new(320, 48), menu.quit, UiKit.OliveDark, 24);

        var ad = UiKit.Button(front, "RewardedAdButton", "", new(0, 1), new(190, -64), new(330, 84), menu.rewardedAdClick, new Color(150, 112, 38));
        menu.rewardedAdButton = ad;
        var icon = ad.GameObject.AddNode("PlayIcon", new(0, 0.5f), new(44, 0), new(54, 54)).AddComponent<Image>();
        icon.Shape = ImageShape.Circle;
        icon.Color = new Color(110, 80, 24);
        UiKit.Icon(icon.GameObject, "Icon", "play", new(0.5f, 0.5f), new(3, 0), 26, UiKit.Cream);
        UiKit.Label(ad.GameObject, "Offer", "Free " + reward.ToString(CultureInfo.InvariantCulture) + " coins", 26, new(0, 0.5f), new(190, -14), new(240, 34), TextAlign.Left, bold: true);
        menu.rewardedAdHint = UiKit.Label(ad.GameObject, "Hint", MainMenu.AdvertHint, 18, new(0, 0.5f), new(190, 18), new(240, 26), TextAlign.Left, color: UiKit.Cream.WithAlpha((byte)210));

        // Last, so that the tips lie over everything else on the front screen.
        var toast = Toast.Build(front, "MenuToast", new(0.5f, 1), new(0, -40), new(620, 44));
        ShutReason(front, menu.continueGameButton, () => menu.continueShut, new(0.5f, 0), new(376, 346), toast);
        ShutReason(front, menu.sandboxButton, () => menu.sandboxShut, new(0.5f, 0), new(376, 414), toast);
        ShutReason(front, ad, () => menu.rewardedAdShut, new(0, 1), new(190, -146), toast);

        UiKit.Label(front, "Version", "v" + version, 16, new(1, 1), new(-70, -20), new(120, 24), TextAlign.Right, color: UiKit.Cream.WithAlpha((byte)160));
        return front;
    }

    /// <summary>A tip centred at <paramref name="offset"/> that says why <paramref name="button"/> is shut while the
    /// pointer is on it; pressed anyway, the toast says it.</summary>
    private static void ShutReason(GameObject front, Button button, Func<string?> reason, Vector2 anchor, Vector2 offset, Toast toast)
    {
        var tip = front.AddNode(button.GameObject.Name + "Why", anchor, offset, new(330, 60));
        UiKit.Panel(tip, new Color(20, 16, 12, 236), blocksClicks: false, radius: 10).Outline = UiKit.Brass;
        var text = UiKit.Label(tip, "Text", "", 18, new(0.5f, 0.5f), Vector2.Zero, new(306, 52), TextAlign.Center, color: UiKit.Cream);
        text.Wrap = true;
        tip.SetActive(false);
        var why = front.AddComponent<LockedReason>();
        why.button = button;
        why.reason = reason;
        why.tip = tip;
        why.tipText = text;
        why.toast = toast;
    }

    /// <summary>Built after the screen's content, so that it lies over it.</summary>
    private static void BackButton(GameObject screen, Action back) =>
        UiKit.Button(screen, "BackButton", "Back", new(0, 0), new(106, 42), new(176, 54), back, UiKit.OliveDark, 26);

    /// <summary>Money and gems, top right of the front screen (the shop shows its own money); the main menu switches
    /// the profile on before the first frame.</summary>
    private static void Purse(GameObject front)
    {
        var purse = front.AddNode("Purse", new(1, 0), new(-140, 48), new(240, 60));
        UiKit.Panel(purse, blocksClicks: false);
        UiKit.Icon(purse, "CoinIcon", "coin", new(0, 0.5f), new(28, 0), 28, UiKit.Gold);
        var money = UiKit.Label(purse, "Money", "", 24, new(0, 0.5f), new(84, 0), new(70, 36), TextAlign.Left, bold: true);
        UiKit.Icon(purse, "GemIcon", "gem", new(0, 0.5f), new(142, 0), 28, UiKit.GemBlue);
        var gems = UiKit.Label(purse, "Gems", "", 24, new(0, 0.5f), new(196, 0), new(70, 36), TextAlign.Left, bold: true);
        // The component gets both labels while it is switched off, so it has somewhere to write
        // once the menu enables it. Until then the two texts are empty.
        var profile = purse.AddComponent<SaveManager>();
        profile.MoneyText = money;
        profile.GemText = gems;
        profile.Enabled = false;
    }
}
