/*
 * Builds the two canvases for the end of a battle and wires them to the manager, which keeps them
 * in winMenu and loseMenu. Victory and Defeat both start from Shade's dimmed canvas, set a result
 * panel beside a MatchReport, and switch the canvas off once it is filled. Victory also gives the
 * manager its stars, reward text, countdown and advert button, while Defeat adds advice worked out
 * from the unit kinds. Build has to run before AddReplayControl, which adds to the finished menus.
 */
using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Ui;
using Trenchfire.Looks;

namespace Trenchfire.Scenes;

/// <summary>The victory and defeat screens with their stars, reward, double-reward offer and ways out.</summary>
public static class ResultScreens
{
    public static void Build(World w, Manager m, bool sandbox, UnitsFile units)
    {
        m.winClip = OutcomeSounds.win;
        m.loseClip = OutcomeSounds.lose;
        m.starEarnClip = OutcomeSounds.star;
        m.winMenu = Victory(w, m, sandbox);
        m.loseMenu = Defeat(w, m, units);
    }

    public const string ReplayButtonName = "ReplayButton";

    /// <summary>"Watch replay" on both result screens: in the victory panel's corner, in the gap under the defeat's advice.</summary>
    public static void AddReplayControl(Manager m)
    {
        // The panels are found by name, and a menu that is null or has no child called "Panel" is
        // skipped without an error, so Victory and Defeat must keep that name.
        if (m.winMenu?.Transform.Find("Panel") is { } win) ReplayControl(win.GameObject, m, new(1, 0), new(-98, 36));
        // The advice box ends at 206 + 50 = 256 and the buttons start at 440 - 56 - 28 = 356; the
        // control, from 276 to 320, fits between them.
        if (m.loseMenu?.Transform.Find("Panel") is { } lose) ReplayControl(lose.GameObject, m, new(0.5f, 0), new(0, 298));
    }

    private static void ReplayControl(GameObject panel, Manager m, Vector2 anchor, Vector2 offset)
    {
        // The button's own text stays empty because the icon and the label are children of their
        // own, the label moved 12 to the right to make room.
        var b = UiKit.Button(panel, ReplayButtonName, "", anchor, offset, new(172, 44), m.watchReplay, UiKit.OliveDark);
        UiKit.Icon(b.GameObject, "Icon", "play", new(0, 0.5f), new(24, 0), 20, UiKit.Cream).RaycastTarget = false;
        UiKit.Label(b.GameObject, "Label", "Watch replay", 18, new(0.5f, 0.5f), new(12, 0), new(130, 30), TextAlign.Center, bold: true);
    }

    private static GameObject Shade(World w, string name)
    {
        // Order 30 puts the result over the pause settings, whose canvas has order 21.
        var canvas = UiKit.Canvas(w, name, 30);
        // The width takes in both layouts: victory's panel and report reach from -600 to 590 about
        // the centre, defeat's from -560 to 580.
        canvas.GetComponent<Canvas>()!.ContentSize = new(1200, 580);
        var shade = canvas.AddFill("Shade");
        var img = shade.AddComponent<Image>();
        img.Color = UiKit.Shade;
        img.RaycastTarget = true;
        return canvas;
    }

    public const string SandboxTitle = "SANDBOX OVER";
    public const string SandboxSubtitle = "Our headquarters has fallen. The prize for every soldier stopped:";

    private static GameObject Victory(World w, Manager m, bool sandbox)
    {
        var canvas = Shade(w, "WinMenu");
        var panel = canvas.AddNode("Panel", new(0.5f, 0.5f), new(-270, 0), new(660, 500));
        var report = MatchReport.Build(canvas, m, new(330, 0));
        CloseControl(report, panel);
        m.winReport = report.GameObject;
        UiKit.Panel(panel);
        // A sandbox ends only when our headquarters falls; what it pays is the prize for the soldiers stopped.
        // The longer sandbox title stands lower, clear of the replay control in the panel's corner.
        UiKit.Label(panel, "Title", sandbox ? SandboxTitle : "VICTORY", 52, new(0.5f, 0), new(0, sandbox ? 100 : 56), new(600, 64), TextAlign.Center, bold: true, color: UiKit.Brass);
        if (sandbox)
            UiKit.Label(panel, "Subtitle", SandboxSubtitle, 22, new(0.5f, 0), new(0, 152), new(600, 30), TextAlign.Center, color: UiKit.Cream);
        // Above both the result and the match report, centred on the screen.
        SaveNotice.Build(canvas, new(0.5f, 0), new(0, 50), new(760, 44));

        // A sandbox leaves this list empty, so the manager gets an array of no stars, not null.
        var stars = new List<GameObject>();
        if (!sandbox)
        {
            for (var i = 0; i < 3; i++)
            {
                var x = (i - 1) * 96f;
                // Offsets grow downwards, so the middle star stands 14 higher than the two beside
                // it.
                var y = i == 1 ? 128f : 142f;
                UiKit.Icon(panel, "StarSlot" + (i + 1), "star", new(0.5f, 0), new(x, y), 78, new Color(20, 24, 18, 200));
                var star = UiKit.Icon(panel, "Star" + (i + 1), "star", new(0.5f, 0), new(x, y), 78, UiKit.Gold).GameObject;
                // Only the gold star is hidden; its dark slot stays in view beneath.
                star.SetActive(false);
                stars.Add(star);
            }
        }
        m.starsGO = stars.ToArray();

        // With no stars above it the sandbox's reward moves up to 206, where its top at 178 still
        // clears the subtitle, which ends at 167.
        var reward = panel.AddNode("Reward", new(0.5f, 0), new(0, sandbox ? 206 : 222), new(320, 56));
        UiKit.Icon(reward, "Coin", "coin", new(0.5f, 0.5f), new(-70, 0), 40, UiKit.Gold);
        m.MoneyEarnedText = UiKit.Label(reward, "MoneyEarned", "0", 40, new(0.5f, 0.5f), new(40, 0), new(180, 56), TextAlign.Left, bold: true, color: UiKit.Gold);

        var offer = panel.AddNode("Offer", new(0.5f, 0), new(0, 320), new(560, 100));
        UiKit.Panel(offer, UiKit.PanelLight, blocksClicks: false, radius: 12);
        // This must come before OfferStatus, which reads the bar's object and caption through the
        // manager.
        m.progressBar = Countdown(offer);
        // It has the same place and size as the status line made in OfferStatus, so only one of
        // the two should be on at a time; both start hidden.
        var dbl = UiKit.Button(offer, "DoubleRewardButton", "Watch an advert: double it", new(0.5f, 0.5f), new(60, 18), new(360, 50), m.watchDoubleReward, new Color(150, 112, 38), 22);
        m.doubleReward = dbl.GameObject;
        dbl.GameObject.SetActive(false);
        OfferStatus(offer, m);

        if (sandbox)
        {
            // One way back in: the sandbox has no next level, and a retry is the same as playing again.
            UiKit.Button(panel, "MenuButton", "Main menu", new(0.5f, 1), new(-110, -50), new(180, 56), m.backToMenu, UiKit.OliveDark, 24);
            // This keeps the name NextButton although it retries, so a lookup by that name finds a
            // button in either mode.
            UiKit.Button(panel, "NextButton", "Play again", new(0.5f, 1), new(110, -50), new(180, 56), m.retryLevel, fontSize: 24);
        }
        else
        {
            UiKit.Button(panel, "MenuButton", "Main menu", new(0.5f, 1), new(-200, -50), new(180, 56), m.backToMenu, UiKit.OliveDark, 24);
            UiKit.Button(panel, "RetryButton", "Retry", new(0.5f, 1), new(0, -50), new(180, 56), m.retryLevel, fontSize: 24);
            UiKit.Button(panel, "NextButton", "Next level", new(0.5f, 1), new(200, -50), new(180, 56), m.nextLevel, fontSize: 24);
        }
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>Where the button would be, a line that says why it is not there.</summary>
    private static void OfferStatus(GameObject offer, Manager m)
    {
        var box = offer.AddComponent<OfferBox>();
        box.manager = m;
        // The ProgressBar sits on the ring's box, so this object is the ring with its seconds,
        // without the caption.
        box.countdown = m.progressBar.GameObject;
        box.status = UiKit.Label(offer, "OfferStatus", "", 24, new(0.5f, 0.5f), new(60, 18), new(360, 50), TextAlign.Center, bold: true, color: UiKit.Cream);
        box.status.GameObject.SetActive(false);
        // The status and the caption are both centred 60 to the right, which leaves room for the
        // ring at the left; they are handed over together as the texts that depend on it.
        box.besideCountdown = [box.status.GetComponent<RectTransform>()!, m.progressBar.caption.GetComponent<RectTransform>()!];
        // Anchored to the offer's bottom edge and set 26 below it, the line lies outside the box,
        // from 384 to 408 in the panel, above the buttons' top at 422.
        box.waiting = UiKit.Label(offer, "Waiting", OfferBox.WaitingText, 17, new(0.5f, 1), new(0, 26), new(560, 24), TextAlign.Center, color: UiKit.Cream).GameObject;
        box.waiting.SetActive(false);
        // A function is passed, not a value, so each call reads the manager's hold as it is at
        // that moment.
        m.progressBar.hold = () => m.offerOnHold;
    }

    public const string CloseReportName = "CloseReportButton";

    /// <summary>Closing the report puts the victory panel in the middle and starts the offer's time.</summary>
    private static void CloseControl(MatchReportView report, GameObject panel)
    {
        report.centreOnClose = panel.GetComponent<RectTransform>();
        UiKit.Button(report.GameObject, CloseReportName, "Close report", new(1, 0), new(-78, 32), new(128, 36), report.Close, UiKit.OliveDark, 17);
    }

    private static ProgressBar Countdown(GameObject offer)
    {
        var box = offer.AddNode("Countdown", new(0, 0.5f), new(58, 0), new(80, 80));
        var back = box.AddComponent<Image>();
        back.Shape = ImageShape.Circle;
        // The inset of 4 leaves a ring 72 across within the disc of 80, so that a rim of the disc
        // shows around it.
        var ringGo = box.AddFill("Ring", 4);
        var ring = ringGo.AddComponent<Image>();
        ring.Shape = ImageShape.Ring;
        ring.FillMethod = FillMethod.Radial360;
        ring.Color = UiKit.Gold;
        var pb = box.AddComponent<ProgressBar>();
        pb.ring = ring;
        pb.ringBackground = back;
        pb.title = "Double reward: +";
        // The caption belongs to the offer, not to the ring's box, so switching the box off leaves
        // the caption as it was.
        pb.caption = UiKit.Label(offer, "Caption", "", 20, new(0.5f, 0.5f), new(60, -26), new(360, 28), TextAlign.Center);
        pb.alertThreshold = 3;
        pb.secondsText = UiKit.Label(box, "Seconds", "", 30, TextAlign.Center, bold: true);
        return pb;
    }

    private static GameObject Defeat(World w, Manager m, UnitsFile units)
    {
        var canvas = Shade(w, "LoseMenu");
        var panel = canvas.AddNode("Panel", new(0.5f, 0.5f), new(-280, 0), new(560, 440));
        // The returned view is not kept: unlike the victory's report, this one gets no close
        // control and is not stored in the manager.
        MatchReport.Build(canvas, m, new(320, 0));
        UiKit.Panel(panel);
        UiKit.Label(panel, "Title", "DEFEAT", 52, new(0.5f, 0), new(0, 64), new(500, 64), TextAlign.Center, bold: true, color: UiKit.Danger);
        UiKit.Label(panel, "Subtitle", "Our headquarters has fallen.", 24, new(0.5f, 0), new(0, 126), new(500, 32), TextAlign.Center);
        Advice(panel, m, units);
        // Above both the result and the match report, centred on the screen.
        SaveNotice.Build(canvas, new(0.5f, 0), new(0, 50), new(760, 44));
        UiKit.Button(panel, "MenuButton", "Main menu", new(0.5f, 1), new(-110, -56), new(200, 56), m.backToMenu, UiKit.OliveDark, 24);
        UiKit.Button(panel, "RetryButton", "Retry", new(0.5f, 1), new(110, -56), new(200, 56), m.retryLevel, fontSize: 24);
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>The enemy kind that hurt our headquarters most and our kinds that beat it, under the defeat's words.</summary>
    private static void Advice(GameObject panel, Manager m, UnitsFile units)
    {
        // Without match statistics there are no kind titles and no finish to listen for, so the
        // box is left out altogether.
        if (m.stats is null) return;
        var box = panel.AddNode("Advice", new(0.5f, 0), new(0, 206), new(500, 100));
        UiKit.Panel(box, UiKit.PanelLight, blocksClicks: false, radius: 12);
        var hint = box.AddComponent<DefeatHint>();
        hint.box = box;
        hint.headline = UiKit.Label(box, "Headline", "", 20, new(0.5f, 0), new(0, 26), new(476, 26), TextAlign.Center, bold: true);
        // One line or two, centred in what is left of the box.
        hint.advice = UiKit.Label(box, "Counters", "", 20, new(0.5f, 0), new(0, 67), new(476, 50), TextAlign.Center, color: UiKit.Gold);
        hint.advice.Wrap = true;
        hint.titles = m.stats.kindTitles;
        // Both arrays are indexed by unitID, so each kind's ID must lie from 0 to titles.Length -
        // 1, or the assignment below throws.
        hint.counters = new int[hint.titles.Length][];
        // Each place starts as an empty array, so that an ID with no kind in the units file reads
        // as no counters, not as null. If the kind with ID 2 is countered by those with IDs 0 and
        // 3, counters[2] becomes [0, 3].
        for (var i = 0; i < hint.counters.Length; i++) hint.counters[i] = [];
        foreach (var kind in units.Kinds)
            hint.counters[kind.Definition.unitID] = units.CountersOf(kind.Name).Select(k => k.Definition.unitID).ToArray();
        // The queue is optional: without one on the manager's object, the hint's buttons are not
        // set here.
        if (m.GetComponent<Economy.GlobalUnitQueue>() is { } queue) hint.buttons = queue.unitButtons;
        box.SetActive(false);
        // Registered after the hint's fields are filled, since Show may use them as soon as the
        // match finishes.
        m.stats.AddFinishedListener(hint.Show);
    }
}
