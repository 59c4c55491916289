/*
 * Adds a replay's banner, status line, Leave button and toast to the battle's HUD, and puts on the
 * manager's object a ReplayViewer that holds the status and the toast.
 */
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Replays;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>The banner of a replay, under the battle's title: what it is, how it plays, and a way out.</summary>
public static class ReplayHud
{
    public const string BannerName = "ReplayBanner";

    public static ReplayViewer Build(World w, Manager m, Replay replay)
    {
        // Climbs from the money text to the transform without a parent, however deep the text is
        // nested, so the HUD must be built before this runs.
        var t = m.moneyText.Transform;
        while (t.Parent is not null) t = t.Parent;
        var hud = t.GameObject;

        var banner = hud.AddNode(BannerName, new(0.5f, 0), new(40, 160), new(560, 44));
        UiKit.Panel(banner, UiKit.PanelColor, blocksClicks: true, radius: 12).Outline = UiKit.Gold;
        UiKit.Label(banner, "Title", "REPLAY", 22, new(0, 0.5f), new(62, 0), new(110, 32), TextAlign.Center, bold: true, color: UiKit.Gold);
        var viewer = m.GameObject.AddComponent<ReplayViewer>();
        viewer.manager = m;
        viewer.speed = m.GetComponent<BattleSpeed>();
        viewer.status = UiKit.Label(banner, "Status", "", 18, new(0.5f, 0.5f), new(-10, 0), new(280, 32), TextAlign.Center, color: UiKit.Cream);
        UiKit.Button(banner, "LeaveReplay", "Leave", new(1, 0.5f), new(-52, 0), new(92, 34), m.backToMenu, UiKit.OliveDark, 18);
        // At 214 and 44 high the toast starts at 192, which is 10 below the banner's end.
        viewer.toast = Toast.Build(hud, "ReplayToast", new(0.5f, 0), new(40, 214), new(520, 44));
        return viewer;
    }
}
