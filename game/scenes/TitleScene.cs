/*
 * Puts together the title scene: a battlefield in the menu theme with both headquarters as the
 * backdrop, then one canvas with the banner, menu, purse, shop and version label. The titleScreen
 * component on that canvas supplies the button handlers and receives the shop screen, while a
 * SaveManager on the purse is given the money and gem labels.
 */
using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Progress;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>The title screen over a quiet battlefield: the game's name, Play, Sandbox, Shop and Quit, and the profile's purse.</summary>
public static class TitleScene
{
    public static void Build(World w, string version, GameContent content)
    {
        var looks = content.Looks;
        Battlefield.Build(w, LooksFile.MenuTheme, looks.themes[LooksFile.MenuTheme], overview: true);
        Battlefield.Headquarters(w, Library.unitType.friendly);
        Battlefield.Headquarters(w, Library.unitType.enemy);

        Ads.AdsSetup.Create(w);
        var ui = UiKit.Canvas(w, "TitleCanvas");
        // Created before the buttons because they take their handlers from it.
        var menu = ui.AddComponent<titleScreen>();

        var banner = ui.AddNode("Banner", new(0.5f, 0), new(0, 150), new(760, 170));
        UiKit.Panel(banner, UiKit.PanelColor.WithAlpha((byte)210), blocksClicks: false);
        UiKit.Label(banner, "Title", "TRENCHFIRE", 92, new(0.5f, 0), new(0, 70), new(740, 104), TextAlign.Center, bold: true, color: UiKit.Brass);
        UiKit.Label(banner, "Subtitle", "Hold the line. Take the field.", 24, new(0.5f, 1), new(0, -32), new(740, 32), TextAlign.Center);

        var panel = ui.AddNode("Menu", new(0.5f, 0.5f), new(0, 150), new(360, 320));
        UiKit.Panel(panel);
        // Button centres are 70 apart and the buttons 56 high, leaving gaps of 14; the fourth ends
        // at 288 of the panel's 320. A fifth would need a taller panel.
        UiKit.Button(panel, "PlayButton", "Play", new(0.5f, 0), new(0, 50), new(280, 56), menu.play, fontSize: 30);
        UiKit.Button(panel, "SandboxButton", "Sandbox", new(0.5f, 0), new(0, 120), new(280, 56), menu.sandbox, fontSize: 30);
        UiKit.Button(panel, "ShopButton", "Shop", new(0.5f, 0), new(0, 190), new(280, 56), menu.openShop, fontSize: 30);
        UiKit.Button(panel, "QuitButton", "Quit", new(0.5f, 0), new(0, 260), new(280, 56), menu.quit, UiKit.OliveDark, 30);

        // Anchored to the top right corner, so the negative x moves it inward: its right edge is
        // 20 units from the screen's.
        var purse = ui.AddNode("Purse", new(1, 0), new(-140, 48), new(240, 60));
        UiKit.Panel(purse, blocksClicks: false);
        UiKit.Icon(purse, "CoinIcon", "coin", new(0, 0.5f), new(28, 0), 28, UiKit.Gold);
        // Ends at 119, short of the gem icon that starts at 128, so a wider money label would run
        // into it.
        var money = UiKit.Label(purse, "Money", "0", 24, new(0, 0.5f), new(84, 0), new(70, 36), TextAlign.Left, bold: true);
        UiKit.Icon(purse, "GemIcon", "gem", new(0, 0.5f), new(142, 0), 28, UiKit.GemBlue);
        var gems = UiKit.Label(purse, "Gems", "0", 24, new(0, 0.5f), new(196, 0), new(70, 36), TextAlign.Left, bold: true);
        var profile = purse.AddComponent<SaveManager>();
        profile.MoneyText = money;
        profile.GemText = gems;

        // Built shown, so that its entries write their records as the scene starts; the title hides it.
        var (shop, _) = ShopScreen.Build(w, ui, content);
        // A child of the shop, so it appears and vanishes with it, though its handler belongs to
        // the title.
        UiKit.Button(shop, "BackButton", "Back", new(0, 0), new(106, 42), new(176, 54), menu.closeShop, fontSize: 26);
        // Without this reference the title would have no shop to show or hide.
        menu.shopScreen = shop;

        UiKit.Label(ui, "Version", "v" + version, 16, new(1, 1), new(-70, -20), new(120, 24), TextAlign.Right, color: UiKit.Cream.WithAlpha((byte)160));
    }
}
