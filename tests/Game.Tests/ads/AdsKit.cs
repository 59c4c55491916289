using Trenchfire.Ads;
using Trenchfire.Engine;
using Trenchfire.Platform;

namespace Trenchfire.Tests.Ads;

/// <summary>A game world with the advert layer bound to it: a local network that answers at once (no consent form
/// unless asked for), an analytics client in the data folder, and ways to let every callback land.</summary>
internal sealed class AdsKit : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public readonly GameTestKit game = new();
    public readonly int mainThread = Environment.CurrentManagedThreadId;

    public AdsKit(LocalAdNetworkSettings? settings = null, LocalAnalyticsSettings? analytics = null)
    {
        game.BindServices(settings, analytics);
    }

    public World world => game.world;
    public LocalAdNetwork network => world.Game().AdNetwork;

    public string[] Lines() { lock (game.lines) return game.lines.ToArray(); }

    /// <summary>The advert layer's lines: the adapter's and the manager's events, and unless left out the two plain load
    /// lines, which network threads write directly and so land anywhere among the others.</summary>
    public string[] AdLines(bool direct = true) =>
        Lines().Where(l => l.StartsWith("AdapterAdMob.") || l.StartsWith("AdManager.") || (direct && l.EndsWith("Ad Loaded!"))).ToArray();

    /// <summary>Lets every network callback arrive and every posted task run.</summary>
    public void Settle() => Settle(world);

    /// <summary>The same for any test whose world has the advert layer bound (<see cref="GameServices.Bind"/>): waits for
    /// the network's worker threads, runs one tick (where what they posted lands), and repeats until nothing is
    /// pending anywhere.</summary>
    public static void Settle(World world)
    {
        var network = world.Game().AdNetwork;
        for (var i = 0; i < 100; i++)
        {
            Assert.True(network.WaitIdle(Patience), "network callbacks did not finish");
            world.Step();
            if (!network.Busy && ThreadSaveExecutor.pendingCount == 0) return;
        }
        Assert.Fail("the advert layer did not settle");
    }

    /// <summary>Ticks until <paramref name="done"/> holds, for work that ends on a thread the kit does not track.</summary>
    public void TickUntil(Func<bool> done, string what) => Eventually.Wait(() =>
    {
        if (done()) return true;
        world.Step();
        return false;
    }, what, limitSeconds: (int)Patience.TotalSeconds, pauseMs: 0);

    public void Run(float seconds, float dt = 0.1f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += dt) world.Tick(dt);
    }

    /// <summary>An ad manager holding one AdMob adapter with every kind switched on, started by the next frame.</summary>
    public (AdManager manager, AdapterAdMob admob) AdMob(Placements? placements = null, CustomPlacement? appOpen = null, bool autoInitialize = true)
    {
        var go = world.CreateObject("Ads");
        var admob = go.AddComponent(new AdapterAdMob
        {
            network = network,
            AndroidPlacements = placements ?? AllKinds,
            AndroidAppOpen = appOpen ?? new CustomPlacement(),
        });
        var manager = go.AddComponent<AdManager>();
        manager.Adapters = new List<AdAdapter> { admob };
        manager.AutoInitialize = autoInitialize;
        world.Bear(go);
        return (manager, admob);
    }

    public static readonly Placements AllKinds = new() { Interstitial = "unit/interstitial", Rewarded = "unit/rewarded", Banner = "unit/banner" };

    /// <summary>Clicks a control the way the player would: press and release over it on screen.</summary>
    public void Click(GameObject root, string name) => ScreenClicks.Click(world, root, name);

    public static GameObject? Find(GameObject root, string name) => ScreenClicks.Find(root, name);

    /// <summary>Watches the rewarded advert on screen for <paramref name="seconds"/>, then closes it.</summary>
    public void WatchAndClose(float seconds)
    {
        Settle();
        var card = network.AdvertCard ?? throw new InvalidOperationException("no advert on screen");
        Run(seconds);
        Click(card, "Close");
        Settle();
    }

    public void Dispose()
    {
        network.WaitIdle(Patience);
        game.Dispose();
    }
}
