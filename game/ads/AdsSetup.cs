using Trenchfire.Engine;
using Trenchfire.Engine.Platform;

namespace Trenchfire.Ads;

/// <summary>Wires the advert layer and analytics to a world, and builds a scene's ad manager from content/ads.json.</summary>
public static class AdsSetup
{
    public const string ObjectName = "AdManager";

    public static World? world { get; private set; }
    public static AdsFile? content { get; private set; }
    /// <summary>The advertising network client; one per run, so the consent answer and the screen are shared by every scene.</summary>
    public static LocalAdNetwork? network { get; private set; }
    public static LocalAnalytics? analytics { get; private set; }

    /// <summary>Binds the main-thread queue, the advertising client and the analytics client to <paramref name="w"/>.
    /// Call on the main thread at start-up. The network's behaviour comes from content/ads.json and the TRENCHFIRE_ADS_*
    /// environment variables unless <paramref name="networkSettings"/> is given.</summary>
    public static void Bind(World w, AdsFile file, LocalAdNetworkSettings? networkSettings = null, LocalAnalyticsSettings? analyticsSettings = null)
    {
        var settings = networkSettings ?? file.network.WithEnvironment(Environment.GetEnvironmentVariable, w.Log.Warning);
        world = w;
        content = file;
        ThreadSaveExecutor.World = w;
        network = new LocalAdNetwork(w, settings);
        analytics = new LocalAnalytics(w, analyticsSettings);
        FireBaseAnalytics.Client = analytics;
    }

    /// <summary>Builds the scene's ad manager with its adapters (from content) and the analytics start-up on one object.
    /// Call from a scene builder; the object goes with its scene, and the next scene builds its own.</summary>
    public static AdManager Create(World w)
    {
        var file = content ?? throw new InvalidOperationException("Bind the advert layer to the content before building a scene's ad manager.");
        if (world != w) Bind(w, file);
        var go = w.CreateObject(ObjectName);
        var adapters = new List<AdAdapter>();
        foreach (var def in file.adapters) adapters.Add(AddAdapter(go, def));
        var manager = go.AddComponent<AdManager>();
        manager.Adapters = adapters;
        manager.AutoInitialize = file.AutoInitialize;
        if (file.waterfalls.interstitial is { } wi) manager.WaterfallInterstitial = new List<string>(wi);
        if (file.waterfalls.rewarded is { } wr) manager.WaterfallRewarded = new List<string>(wr);
        if (file.waterfalls.banner is { } wb) manager.WaterfallBanner = new List<string>(wb);
        go.AddComponent<FireBaseAnalytics>();
        w.Bear(go);
        return manager;
    }

    private static AdAdapter AddAdapter(GameObject go, AdAdapterDef def)
    {
        AdAdapter a = def.adapter switch
        {
            nameof(AdapterAdMob) => new AdapterAdMob
            {
                network = network,
                BannerPosition = def.BannerPosition ?? AdPosition.Bottom,
                AndroidAppOpen = def.AndroidAppOpen ?? new CustomPlacement(),
                IOSAppOpen = def.IOSAppOpen ?? new CustomPlacement(),
            },
            nameof(AdapterIronSource) => new AdapterIronSource(),
            nameof(AdapterAppLovin) => new AdapterAppLovin(),
            nameof(AdapterVungle) => new AdapterVungle { WindowsKey = def.WindowsKey ?? "", WindowsPlacements = def.WindowsPlacements ?? new Placements() },
            nameof(AdapterYandexAds) => new AdapterYandexAds(),
            _ => throw new ArgumentException($"content/ads.json: no adapter '{def.adapter}'"),
        };
        a.AndroidKey = def.AndroidKey;
        a.AndroidPlacements = def.AndroidPlacements;
        a.IOSKey = def.IOSKey;
        a.IOSPlacements = def.IOSPlacements;
        return go.AddComponent(a);
    }

    /// <summary>Puts every process-wide value of the advert layer back to its start and binds the queue to <paramref name="w"/>.</summary>
    public static void ResetForTests(World? w = null)
    {
        world = null;
        content = null;
        network = null;
        analytics = null;
        FireBaseAnalytics.Client = null;
        AdManager.ResetForTests();
        AdapterAdMob.ResetForTests();
        ThreadSaveExecutor.ResetForTests(w);
    }
}
