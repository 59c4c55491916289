using Microsoft.Extensions.Time.Testing;
using Trenchfire.Engine;
using Trenchfire.Platform;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Tests.Platform;

/// <summary>A world with its own data folder, captured log lines, a fake clock that moves only when a test advances it,
/// and a local ad network on that clock, answering without delay unless told otherwise.</summary>
internal sealed class PlatformKit : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public readonly string dataDir = Directory.CreateTempSubdirectory("trenchfire-platform-").FullName;
    public readonly List<string> lines = new();
    public readonly World world;
    public readonly int mainThread = Environment.CurrentManagedThreadId;
    public readonly DelayClock clock = new();
    public LocalAdNetwork network;

    public PlatformKit(LocalAdNetworkSettings? settings = null)
    {
        var log = new Log();
        log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        world = new World(new WorldOptions { Log = log, App = new AppServices(dataDir, log) });
        network = NewNetwork(settings);
    }

    /// <summary>A fresh client over the same data folder and clock, as the next start of the game makes.</summary>
    public LocalAdNetwork NewNetwork(LocalAdNetworkSettings? settings = null) =>
        new(world, settings ?? LocalAdNetworkSettings.Instant, clock);

    public LocalAnalytics NewAnalytics(LocalAnalyticsSettings? settings = null) => new(world, settings, clock);

    public string[] Lines() { lock (lines) return lines.ToArray(); }

    /// <summary>Lets every pending callback arrive and every window change happen.</summary>
    public void Settle()
    {
        for (var i = 0; i < 100; i++)
        {
            Assert.True(network.WaitIdle(Patience), "network callbacks did not finish");
            world.Step();
            if (!network.Busy) return;
        }
        Assert.Fail("the network did not settle");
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

    /// <summary>Clicks a button the way the player would: press and release over its rectangle on screen.</summary>
    public void Click(GameObject root, string buttonName) => ScreenClicks.Click(world, root, buttonName);

    public static GameObject? Find(GameObject root, string name) => ScreenClicks.Find(root, name);

    public static string TextOf(GameObject root, string name) => Find(root, name)!.GetComponent<Text>()!.Content;

    public void Dispose()
    {
        network.WaitIdle(Patience);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

/// <summary>A fake clock that also notes each delay asked of it, so a test sees a wait begin before it can end.</summary>
internal sealed class DelayClock : FakeTimeProvider
{
    private readonly List<TimeSpan> _delays = new();

    public TimeSpan[] Delays() { lock (_delays) return _delays.ToArray(); }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        lock (_delays) _delays.Add(dueTime);
        return base.CreateTimer(callback, state, dueTime, period);
    }
}

/// <summary>Collects what a callback saw, from whichever thread it ran on.</summary>
internal sealed class Calls
{
    private readonly List<(string what, int thread)> _calls = new();

    public void Add(string what) { lock (_calls) _calls.Add((what, Environment.CurrentManagedThreadId)); }
    public string[] Names() { lock (_calls) return _calls.Select(c => c.what).ToArray(); }
    public int[] Threads() { lock (_calls) return _calls.Select(c => c.thread).ToArray(); }
}
