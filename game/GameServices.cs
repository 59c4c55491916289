using Trenchfire.Ads;
using Trenchfire.Engine;
using Trenchfire.Platform;
using Trenchfire.Progress;

namespace Trenchfire;

/// <summary>What the game needs across scenes, owned by its world: the save store, the advert network client and
/// its designer values, the analytics client, the replays and the log.</summary>
public sealed class GameServices
{
    private readonly Action _pumpQueue;
    private readonly Action<int> _queueAfterLoad;

    private GameServices(World world, SaveStore saves, AdsFile ads, LocalAdNetwork adNetwork, LocalAnalytics analytics)
    {
        World = world;
        Saves = saves;
        Ads = ads;
        AdNetwork = adNetwork;
        Analytics = analytics;
        Replays = new Replays.ReplayService(this, world.App.PersistentDataPath);
        _pumpQueue = () => ThreadSaveExecutor.Pump(world);
        _queueAfterLoad = _ => ThreadSaveExecutor.AfterSceneLoad(world);
    }

    public World World { get; }
    public Log Log => World.Log;
    /// <summary>The player's records; during a replay, the copy it plays on.</summary>
    public SaveStore Saves { get; private set; }
    /// <summary>The adapters and waterfalls every scene's ad manager is built from.</summary>
    public AdsFile Ads { get; }
    /// <summary>The advertising network client: one per run, so the consent answer and the screen are shared by every scene.</summary>
    public LocalAdNetwork AdNetwork { get; }
    public LocalAnalytics Analytics { get; }
    /// <summary>The replay to play next, the last one recorded and the kept ones.</summary>
    public Replays.ReplayService Replays { get; }
    /// <summary>Whether the next main menu opens on the level select: the battle asks for it when the player goes on
    /// from the campaign's last level, and the menu takes it up once.</summary>
    public bool LevelSelectNext { get; set; }

    /// <summary>Puts <paramref name="saves"/> in the place of the records every scene reads; returns the ones it replaced.</summary>
    internal SaveStore UseSaves(SaveStore saves)
    {
        var old = Saves;
        Saves = saves;
        return old;
    }

    /// <summary>Makes the game's services for <paramref name="world"/> and gives them to it, replacing any earlier ones.
    /// Call on the main thread at start-up. The network behaves as <paramref name="ads"/> says, with the TRENCHFIRE_ADS_*
    /// environment variables over it, unless <paramref name="networkSettings"/> is given. Both clients keep their delays
    /// on <paramref name="time"/>, the system's clock unless a test gives its own.</summary>
    public static GameServices Bind(World world, AdsFile ads, LocalAdNetworkSettings? networkSettings = null,
        LocalAnalyticsSettings? analyticsSettings = null, TimeProvider? time = null)
    {
        if (world.Services.TryGet<GameServices>(out var old)) old.Unbind();
        var settings = networkSettings ?? ads.Network.WithEnvironment(Environment.GetEnvironmentVariable, world.Log.Warning);
        var services = new GameServices(world, new SaveStore(world.App.PersistentDataPath, world.Log), ads,
            new LocalAdNetwork(world, settings, time), new LocalAnalytics(world, analyticsSettings, time));
        world.Services.Set(services);
        // Every button's click is a sound effect, heard at the stored sound volume of the moment.
        world.Ui.ClickVolume = () => world.Settings.GetFloat("sound");
        world.Ui.MinTextPixels = Ui.UiKit.MinTextPixels;
        // The main-thread queue is process-wide; this world is where it drains.
        world.TickStarting += services._pumpQueue;
        world.Scenes.SceneLoaded += services._queueAfterLoad;
        return services;
    }

    private void Unbind()
    {
        World.TickStarting -= _pumpQueue;
        World.Scenes.SceneLoaded -= _queueAfterLoad;
        World.Services.Remove<GameServices>();
    }
}

public static class GameServicesOfWorld
{
    /// <summary>The game's services of this world.</summary>
    public static GameServices Game(this World world) => world.Services.Get<GameServices>();
}
