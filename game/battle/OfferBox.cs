using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>The victory screen's double-reward box: while the offer runs and an advert is ready the manager shows
/// its button; otherwise the box says why there is none, instead of a spent countdown and an empty space. With
/// nothing to double the box is not shown at all.</summary>
public sealed class OfferBox : Behaviour
{
    public enum State { Open, Claimed, Expired, NoAdvert, Advert }

    public const string ClaimedText = "Claimed";
    public const string ExpiredText = "Offer expired";
    public const string NoAdvertText = "No advert available";
    public const string AdvertText = "Advert playing...";
    public const string WaitingText = "The 10 seconds start when you close the match report.";

    public Manager manager = null!;
    /// <summary>Says why there is no button; hidden while the offer is open.</summary>
    public Text status = null!;
    /// <summary>The countdown ring, hidden once time no longer matters (claimed or expired).</summary>
    public GameObject countdown = null!;
    /// <summary>Lines set beside the countdown, which move to the middle of the box once it is hidden.</summary>
    public RectTransform[] besideCountdown = [];
    public float besideShift = 60;
    /// <summary>Under the box while the countdown waits for the report to be closed.</summary>
    public GameObject? waiting;

    public State state { get; private set; } = (State)(-1);

    /// <summary>What the box shows, in the order that matters to the player: a reward paid stays paid, an advert
    /// playing has stopped the clock, an offer over is over, and only a running offer waits on an advert.</summary>
    public static State StateOf(bool claimed, bool advertUp, float remainingTime, bool advertReady) =>
        claimed ? State.Claimed
        : advertUp ? State.Advert
        : remainingTime <= 0 ? State.Expired
        : advertReady ? State.Open
        : State.NoAdvert;

    // The end sequence has set the reward by the time the victory screen first shows.
    protected override void Start()
    {
        if (!manager.offerWorthShowing) GameObject.SetActive(false);
    }

    // After the countdown has counted this frame.
    protected override void LateUpdate()
    {
        var ready = manager.adManager is { } ads && ads.IsReadyRewarded();
        var now = StateOf(manager.doubleRewardGiven, manager.doubleRewardAdvertUp, manager.progressBar.remainingTime, ready);
        var wait = now is State.Open or State.NoAdvert && manager.winReport is { ActiveSelf: true };
        if (waiting is not null && waiting.ActiveSelf != wait) waiting.SetActive(wait);
        if (now == state) return;
        state = now;
        status.Content = now switch
        {
            State.Claimed => ClaimedText,
            State.Expired => ExpiredText,
            State.NoAdvert => NoAdvertText,
            State.Advert => AdvertText,
            _ => "",
        };
        status.GameObject.SetActive(now != State.Open);
        var ring = now is State.Open or State.NoAdvert or State.Advert;
        if (countdown.ActiveSelf != ring)
        {
            countdown.SetActive(ring);
            foreach (var r in besideCountdown)
            {
                var dx = ring ? besideShift : -besideShift;
                r.OffsetMin += new System.Numerics.Vector2(dx, 0);
                r.OffsetMax += new System.Numerics.Vector2(dx, 0);
            }
        }
    }
}
