/*
 * Checks the shipped advert content and the manager that AdsSetup builds from it. The first class
 * compares the file with the adapters created, checks the network settings and searches the log
 * for keys. The second loads two scenes in turn to show that the manager belongs to its scene
 * while the consent answer outlives it.
 */
using Trenchfire.Ads;
using Trenchfire.Content;
using Trenchfire.Platform;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Ads;

public class AdsContentTests
{
    [Fact]
    public void The_shipped_file_loads_and_builds_a_manager_with_every_adapter_in_its_order()
    {
        using var kit = new AdsKit();
        var file = GameTestKit.Content.Ads;
        var m = AdsSetup.Create(kit.world);
        // Adapter names in the file must equal the class names, in the same order; the Adapters[0]
        // checks below depend on AdMob being first.
        Assert.Equal(file.Adapters.Select(a => a.Adapter), m.Adapters.Select(a => a.GetType().Name));
        var admob = Assert.IsType<AdapterAdMob>(m.Adapters[0]);
        Assert.Same(kit.world.Game().AdNetwork, admob.network);
        Assert.Equal(file.Adapters[0].AndroidPlacements.Rewarded, admob.Placements.Rewarded);
        Assert.NotEmpty(admob.Placements.Rewarded);
        Assert.NotNull(m.GetComponent<FireBaseAnalytics>());
        Assert.Equal(AdManager.DefaultWaterfall, m.WaterfallRewarded);
    }

    [Fact]
    public void The_shipped_network_settings_are_realistic()
    {
        var s = GameTestKit.Content.Ads.Network;
        Assert.Empty(s.Problems());
        Assert.True(s.LoadDelaySeconds > 0 && s.ConsentRequired && s.FillRate > 0);
    }

    [Fact]
    public void Keys_never_reach_the_log()
    {
        using var kit = new AdsKit();
        AdsSetup.Create(kit.world);
        kit.Settle();
        var file = GameTestKit.Content.Ads;
        // Empty keys are dropped because every string contains the empty string, so one would
        // match any log line.
        var keys = file.Adapters.SelectMany(a => new[] { a.AndroidKey, a.IOSKey }).Where(k => k.Length > 0).ToList();
        // Without at least one key the check below would pass without testing anything.
        Assert.NotEmpty(keys);
        Assert.DoesNotContain(kit.Lines(), l => keys.Any(l.Contains));
    }
}

public class AdsSetupTests
{
    [Fact]
    public void Each_scene_builds_its_own_manager_and_the_consent_answer_carries_over()
    {
        using var kit = new AdsKit(LocalAdNetworkSettings.Instant);
        AdManager? inScene = null;
        kit.world.Scenes.Register("MainMenu", w => inScene = AdsSetup.Create(w));
        kit.world.Scenes.Register("Level1", w => inScene = AdsSetup.Create(w));
        kit.world.Scenes.LoadSceneNow(0);
        kit.Settle();
        kit.Click(kit.network.ConsentDialog!, "Accept");
        kit.Settle();
        // The builder of the next scene overwrites inScene, so the first manager is kept here for
        // comparison.
        var menu = inScene!;
        Assert.True(menu.IsReadyRewarded());

        kit.world.Scenes.LoadSceneNow(1);
        Assert.True(menu.GameObject.IsDestroyed);
        kit.Settle();
        Assert.NotSame(menu, inScene);
        Assert.Same(inScene, AdManager.Instance);
        Assert.Null(kit.network.ConsentDialog);
        Assert.True(inScene!.IsReadyRewarded());
    }
}
