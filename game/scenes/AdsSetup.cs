using Trenchfire.Ads;
using Trenchfire.Engine;
using Trenchfire.Platform;

namespace Trenchfire.Scenes;

/// <summary>Builds a scene's ad manager from the adapters and waterfalls of the game's services.</summary>
public static class AdsSetup
{
    public const string ObjectName = "AdManager";

    /// <summary>Builds the scene's ad manager with its adapters (from content) and the analytics start-up on one object.
    /// Call from a scene builder; the object goes with its scene, and the next scene builds its own.</summary>
    public static AdManager Create(World w)
    {
        var services = w.Game();
        var file = services.Ads;
        var go = w.CreateObject(ObjectName);
        var adapters = new List<AdAdapter>();
        foreach (var def in file.Adapters) adapters.Add(AddAdapter(go, def, services.AdNetwork));
        var manager = go.AddComponent<AdManager>();
        manager.Adapters = adapters;
        manager.AutoInitialize = file.AutoInitialize;
        if (file.Waterfalls.Interstitial is { } wi) manager.WaterfallInterstitial = new List<string>(wi);
        if (file.Waterfalls.Rewarded is { } wr) manager.WaterfallRewarded = new List<string>(wr);
        if (file.Waterfalls.Banner is { } wb) manager.WaterfallBanner = new List<string>(wb);
        go.AddComponent<FireBaseAnalytics>();
        w.Bear(go);
        return manager;
    }

    private static AdAdapter AddAdapter(GameObject go, AdAdapterDef def, LocalAdNetwork network)
    {
        AdAdapter a = def.Adapter switch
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
            _ => throw new ArgumentException($"content/ads.json: no adapter '{def.Adapter}'"),
        };
        a.AndroidKey = def.AndroidKey;
        a.AndroidPlacements = def.AndroidPlacements;
        a.IOSKey = def.IOSKey;
        a.IOSPlacements = def.IOSPlacements;
        return go.AddComponent(a);
    }
}
