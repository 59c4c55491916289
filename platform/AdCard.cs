/*
 * Puts one full-window advert on screen and, for a rewarded one, counts down to the moment the
 * reward is earned. Build creates the widgets and fills in the card's state, Update runs the
 * remaining time down, and Refresh carries it into the text and the progress bar. Close can be
 * pressed at any moment and hands the card to the network's CloseCard, which destroys it and pays
 * only if the card is both rewarded and completed. Closing early therefore forfeits the reward.
 */
using System.Globalization;
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Platform;

/// <summary>A full-window advert on screen: the advert itself, a countdown for rewarded ones, and a close control.</summary>
internal sealed class AdCard : Behaviour
{
    public const string ObjectName = "LocalAdCard";
    /// <summary>
    /// The banner strip takes one less than this and the consent form uses 31000, which ranks the
    /// three as banner, advert, form. Keep that order when changing the number.
    /// </summary>
    public const int SortOrder = 30000;
    public const string Earned = "Reward earned - close to collect it";

    private static readonly Color Backdrop = new(16, 24, 40);
    private static readonly Color Poster = new(33, 52, 84);
    private static readonly Color Sand = new(232, 207, 150);

    private LocalAdNetwork _network = null!;
    private Text? _countdown;
    private Image? _progress;
    /// <summary>
    /// What the countdown text shows now: -1 before anything is written, 0 for the earned message,
    /// otherwise the whole seconds. Starting at -1 makes the first Refresh write the text.
    /// </summary>
    private int _shownSeconds = -1;

    public LocalFullScreenAd ad { get; private set; } = null!;
    /// <summary>
    /// Null marks an advert without a reward; rewarded is read from this, and CloseCard invokes it.
    /// </summary>
    public Action<Reward>? onReward { get; private set; }
    public LocalAdNetworkSettings settings { get; private set; } = null!;
    public float duration { get; private set; }
    public float remaining { get; private set; }
    /// <summary>True once a rewarded advert has run its whole length.</summary>
    public bool completed { get; private set; }
    public bool rewarded => onReward is not null;

    public static AdCard Build(World world, LocalAdNetwork network, LocalFullScreenAd ad, Action<Reward>? onReward, LocalAdNetworkSettings settings)
    {
        var root = PlatformWidgets.Overlay(world, ObjectName, SortOrder);
        var card = root.AddComponent<AdCard>();
        card._network = network;
        card.ad = ad;
        card.onReward = onReward;
        card.settings = settings;
        card.duration = card.remaining = onReward is null ? 0 : settings.RewardSeconds;
        // A reward time of zero or less counts as watched at once. Update then does nothing, and
        // the Refresh call in Build shows the earned message.
        card.completed = onReward is not null && card.duration <= 0;

        PlatformWidgets.Box(root.AddFill("Backdrop"), Backdrop);
        var poster = root.AddNode("Poster", new(0.5f, 0.5f), new(0, 10), new(900, 420));
        PlatformWidgets.Box(poster, Poster, radius: 24, blocksClicks: false);
        PlatformWidgets.Label(poster, "Headline", "FIELD SUPPLY CO.", 64, new(0.5f, 0.5f), new(0, -70), new(860, 80), Sand, bold: true);
        PlatformWidgets.Label(poster, "Tagline", "Sandbags, shovels and strong tea, delivered to the front line.", 26,
            new(0.5f, 0.5f), new(0, 10), new(860, 40), Color.White);
        PlatformWidgets.Label(poster, "Offer", "Order before dawn and the first crate is on us.", 20,
            new(0.5f, 0.5f), new(0, 70), new(860, 32), Sand.WithAlpha((byte)210));

        PlatformWidgets.Label(root, "Sponsor", ad.kindName + "  ·  Local Ad Network", 18, new(0, 0), new(230, 36), new(420, 28),
            new Color(200, 206, 220), TextAlign.Left);
        // Other adverts leave _countdown and _progress null, which Refresh takes as nothing to
        // draw.
        if (card.rewarded)
        {
            card._countdown = PlatformWidgets.Label(root, "Countdown", "", 22, new(1, 0), new(-330, 40), new(360, 32),
                Color.White, TextAlign.Right, bold: true);
            var track = root.AddNode("Track", new(0.5f, 1), new(0, -6), new(1280, 12));
            // Replaces the fixed 1280-wide placing with anchors on both bottom corners, so the
            // 12-high track follows the window's width.
            track.GetComponent<RectTransform>()!.Stretch(new(0, 1), new(1, 1), 0, -12, 0, 0);
            PlatformWidgets.Box(track, new Color(255, 255, 255, 40), blocksClicks: false);
            card._progress = PlatformWidgets.Box(track.AddFill("Progress"), Sand, blocksClicks: false);
            card._progress.FillMethod = FillMethod.Horizontal;
            // Fills in text and bar before the first Update; it must come after both fields are
            // set, or it returns without drawing.
            card.Refresh();
        }
        PlatformWidgets.Button(root, "Close", "Close", new(1, 0), new(-80, 40), new(120, 48),
            new Color(255, 255, 255, 230), PlatformWidgets.Ink, card.Close);
        world.Bear(root);
        return card;
    }

    protected override void Update()
    {
        if (completed || !rewarded) return;
        remaining -= World.Time.FrameTime;
        // Stopping at exactly 0 makes the bar end full, and completed ends further counting.
        if (remaining <= 0) { remaining = 0; completed = true; }
        Refresh();
    }

    private void Refresh()
    {
        if (_countdown is null || _progress is null) return;
        // With a duration of 5 and 2 seconds remaining the bar stands at 0.6. The check on
        // duration avoids dividing by zero.
        _progress.FillAmount = duration > 0 ? 1 - remaining / duration : 1;
        if (completed)
        {
            if (_shownSeconds != 0) { _shownSeconds = 0; _countdown.Content = Earned; }
            return;
        }
        // Rebuilt only when the whole second changes.
        var whole = Math.Max(1, (int)MathF.Ceiling(remaining));
        // Seconds are rounded up, so 4.2 left reads 5, and the last one reads 1 until completed is
        // set. The bar above still moves on every call.
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        _countdown.Content = "Reward in " + whole.ToString(CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>The close control: pays when the advert ran to its end, then reports the close.</summary>
    public void Close()
    {
        // A second call after the card is destroyed would schedule the reward and the closed event
        // again.
        if (GameObject.IsDestroyed) return;
        _network.CloseCard(this);
    }
}
