using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Frontend;
using Trenchfire.Engine.Ui;
using Trenchfire.Looks;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>The battle screen's widgets: readouts, base bars, pause button, briefing and pause menu.</summary>
public static class BattleHud
{
    public static void Build(World w, Manager m, string levelTitle)
    {
        var hud = UiKit.Canvas(w, "HUD");

        var stats = hud.AddNode("Resources", new(0, 0), new(190, 52), new(356, 76));
        UiKit.Panel(stats, blocksClicks: false);
        m.moneyText = Readout(stats, "Money", "coin", UiKit.Gold, 0);
        m.gemText = Readout(stats, "Gems", "gem", UiKit.GemBlue, 1);
        m.armyText = Readout(stats, "Army", "army", UiKit.Cream, 2);

        var bars = hud.AddNode("BaseBars", new(0.5f, 0), new(40, 46), new(560, 64));
        UiKit.Panel(bars, blocksClicks: false);
        var sides = SideColours.Of(w);
        m.baseHealthSlider = BaseBar(bars, "FriendlyBar", "Our HQ", sides.Ours, -1);
        m.baseHealthSliderEnemy = BaseBar(bars, "EnemyBar", "Enemy HQ", sides.Theirs, 1);

        FieldStripHud.Build(hud, new(40, 95));
        // Bold with a firm shadow: the title sits over the sky, which is near white in snow and haze.
        UiKit.Label(hud, "LevelTitle", levelTitle, 16, new(0.5f, 0), new(40, 118), new(560, 22), TextAlign.Center, bold: true, color: UiKit.Cream)
            .Shadow = new Color(0, 0, 0, 230);
        var pause = UiKit.IconButton(hud, "PauseButton", PauseButtonIcon.PauseIcon, new(1, 0), new(-52, 52), 64, m.pressPause);
        pause.GameObject.AddComponent<PauseButtonIcon>().icon = pause.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
    }

    private static Text Readout(GameObject panel, string name, string icon, Color iconColor, int slot)
    {
        // Slots centre at 70, 184 and 298: cells 112 wide on a step of 114, so the third ends at
        // 354 inside the 356-wide panel. A fourth readout needs a wider panel.
        var cell = panel.AddNode(name, new(0, 0.5f), new(12 + 58 + slot * 114, 0), new(112, 60));
        UiKit.Icon(cell, "Icon", icon, new(0, 0.5f), new(18, 0), 30, iconColor);
        return UiKit.Label(cell, "Value", "0", 26, new(0, 0.5f), new(76, 0), new(76, 40), TextAlign.Left, bold: true);
    }

    private static Slider BaseBar(GameObject panel, string name, string caption, Color fill, int side)
    {
        // A side of -1 or 1 mirrors the half about the panel's centre: 256 wide at ±138 leaves 20
        // units between the two. The caption is aligned to the outer edge.
        var half = panel.AddNode(name, new(0.5f, 0.5f), new(side * 138, 0), new(256, 48));
        UiKit.Label(half, "Caption", caption, 16, new(0.5f, 0), new(0, 10), new(256, 20), side < 0 ? TextAlign.Left : TextAlign.Right);
        var bar = UiKit.Bar(half, "Bar", new(0.5f, 1), new(0, -14), new(256, 18), fill);
        bar.Value = 0;
        return bar;
    }

    /// <summary>What the briefing says the enemy fields: the kinds a level lets the enemy build, by their army-bar
    /// titles and in the bar's order, each once.</summary>
    public static string EnemyFields(EnemyDef enemy, UnitsFile units)
    {
        var titles = units.Kinds.Where(k => enemy.AvailableUnits.Contains(k.Name)).Select(k => k.Title);
        return "Enemy fields: " + string.Join(", ", titles);
    }

    /// <summary>The briefing: slides in, types its text, and its Start control begins the battle. Under its title a
    /// strip says which kinds the enemy fields, there from the start, so that the typed words never move it.</summary>
    public static typeWriter Briefing(World w, Manager m, string title, string text, float writeTime, string enemyFields)
    {
        var canvas = UiKit.Canvas(w, "Briefing", 10);
        canvas.GetComponent<Canvas>()!.ContentSize = new(760, 440);
        var panel = canvas.AddNode("BriefingPanel", new(0.5f, 0.5f), new(0, 10), new(720, 380));
        UiKit.Panel(panel);
        var header = panel.AddNode("Header", new(0.5f, 0), new(0, 36), new(680, 52));
        UiKit.Panel(header, UiKit.OliveDark, blocksClicks: false, radius: 10);
        UiKit.Label(header, "Title", "BRIEFING  ·  " + title.ToUpperInvariant(), 24, TextAlign.Center, bold: true, color: UiKit.Brass);
        var intel = panel.AddNode("EnemyFields", new(0.5f, 0), new(0, 92), new(640, 36));
        UiKit.Panel(intel, UiKit.PanelLight, blocksClicks: false, radius: 10);
        UiKit.Label(intel, "Text", enemyFields, 20, TextAlign.Center, bold: true, color: UiKit.Cream);
        var body = UiKit.Label(panel, "Text", text, 24, new(0.5f, 0.5f), new(0, 16), new(640, 166), TextAlign.TopLeft);
        body.Wrap = true;

        var tw = panel.AddComponent<typeWriter>();
        tw.source = panel.AddComponent<AudioSource>();
        tw.clips = SoundBank.typing;
        tw.text = body;
        tw.writeTime = writeTime;

        var start = UiKit.Button(panel, "StartButton", "Start", new(0.5f, 1), new(0, -48), new(220, 60), () => m.Send(Replays.Command.Start, tw.start), UiKit.Olive, 28);

        var anim = panel.AddComponent<Animator>();
        var slide = 900f;
        var enter = anim.AddState(new AnimState("animIn", 0.45f, (a, t) => a.Transform.LocalPosition = new Vector3(0, -slide * Ease(1 - t / 0.45f), 0)));
        enter.Events.Add((0.45f, "beginBriefing"));
        anim.AddState(new AnimState("animReverse", 0.4f, (a, t) => a.Transform.LocalPosition = new Vector3(0, slide * Ease(t / 0.4f), 0)))
            .Events.Add((0.4f, "briefingGone"));
        anim.DefaultState = "animIn";
        var script = panel.AddComponent<BriefingPanel>();
        script.typer = tw;
        start.AddListener(script.letPressesThrough);
        return tw;
    }

    /// <summary>
    /// Smooth start and stop: 0.25 gives about 0.16 and 0.5 gives 0.5. The clamp holds the end
    /// position when a frame runs past the state's length.
    /// </summary>
    private static float Ease(float x) { x = Math.Clamp(x, 0, 1); return x * x * (3 - 2 * x); }

    /// <summary>The pause menu: resume, retry, the controls' list, the settings (shown over the paused battle in the menu's place, see
    /// <see cref="PauseSettingsView"/>), back to the main menu, and quitting the game.</summary>
    public static GameObject PauseMenu(World w, Manager m)
    {
        var canvas = UiKit.Canvas(w, "PauseMenu", 20);
        canvas.GetComponent<Canvas>()!.ContentSize = new(460, 532);
        var shade = canvas.AddFill("Shade");
        var img = shade.AddComponent<Image>();
        img.Color = UiKit.Shade;
        img.RaycastTarget = true;
        var panel = canvas.AddNode("Panel", new(0.5f, 0.5f), Vector2.Zero, new(420, 492));
        UiKit.Panel(panel);
        UiKit.Label(panel, "Title", "PAUSED", 40, new(0.5f, 0), new(0, 48), new(380, 56), TextAlign.Center, bold: true, color: UiKit.Brass);
        UiKit.Button(panel, "ResumeButton", "Resume", new(0.5f, 0), new(0, 118), new(280, 52), m.pressPause);
        UiKit.Button(panel, "RetryButton", "Retry", new(0.5f, 0), new(0, 180), new(280, 52), m.retryLevel);
        UiKit.Button(panel, "SettingsButton", "Settings", new(0.5f, 0), new(0, 242), new(280, 52), m.openSettings);
        // The list of the battle's keys and buttons, as bound now; the scene builds it after the menu.
        UiKit.Button(panel, "ControlsButton", "Controls", new(0.5f, 0), new(0, 304), new(280, 52), () => w.Objects.FindObjectOfType<KeyListPanel>()?.Open());
        UiKit.Button(panel, "MenuButton", "Main menu", new(0.5f, 0), new(0, 366), new(280, 52), m.backToMenu, UiKit.OliveDark);
        UiKit.Button(panel, "QuitButton", "Quit to desktop", new(0.5f, 0), new(0, 428), new(280, 52), m.quitToDesktop, UiKit.OliveDark);
        canvas.SetActive(false);
        return canvas;
    }
}
