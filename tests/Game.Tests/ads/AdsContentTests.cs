using Trenchfire.Ads;
using Trenchfire.Content;
using Trenchfire.Engine.Platform;

namespace Trenchfire.Tests.Ads;

public class AdsContentTests
{
    [Fact]
    public void The_shipped_file_loads_and_builds_a_manager_with_every_adapter_in_its_order()
    {
        using var kit = new AdsKit();
        var file = AdsContent.Load(GameTestKit.ContentDir);
        var m = AdsSetup.Create(kit.world);
        Assert.Equal(file.adapters.Select(a => a.adapter), m.Adapters.Select(a => a.GetType().Name));
        var admob = Assert.IsType<AdapterAdMob>(m.Adapters[0]);
        Assert.Same(kit.world.Game().AdNetwork, admob.network);
        Assert.Equal(file.adapters[0].AndroidPlacements.Rewarded, admob.Placements.Rewarded);
        Assert.NotEmpty(admob.Placements.Rewarded);
        Assert.NotNull(m.GetComponent<FireBaseAnalytics>());
        Assert.Equal(AdManager.DefaultWaterfall, m.WaterfallRewarded);
    }

    [Fact]
    public void The_shipped_network_settings_are_realistic()
    {
        var s = AdsContent.Load(GameTestKit.ContentDir).network;
        Assert.Empty(s.Problems());
        Assert.True(s.LoadDelaySeconds > 0 && s.ConsentRequired && s.FillRate > 0);
    }

    [Fact]
    public void Keys_never_reach_the_log()
    {
        using var kit = new AdsKit();
        AdsSetup.Create(kit.world);
        kit.Settle();
        var file = AdsContent.Load(GameTestKit.ContentDir);
        var keys = file.adapters.SelectMany(a => new[] { a.AndroidKey, a.IOSKey }).Where(k => k.Length > 0).ToList();
        Assert.NotEmpty(keys);
        Assert.DoesNotContain(kit.Lines(), l => keys.Any(l.Contains));
    }

    [Theory]
    [InlineData("\"adapter\": \"AdapterAdMob\",", "\"adapter\": \"AdapterAdMob\", \"Colour\": 1,", "content/ads.json: $.adapters[0].Colour")]
    [InlineData("{ \"adapter\": \"AdapterIronSource\" }", "{ \"adapter\": \"AdapterIronSorce\" }", "content/ads.json: adapters[1].adapter: no adapter 'AdapterIronSorce'")]
    [InlineData("{ \"adapter\": \"AdapterIronSource\" }", "{ \"adapter\": \"AdapterIronSource\", \"WindowsKey\": \"k\" }", "content/ads.json: adapters[1].WindowsKey: only AdapterVungle has one")]
    [InlineData("\"fillRate\": 1.0", "\"fillRate\": 2", "content/ads.json: network.fillRate: must be from 0 to 1")]
    [InlineData("\"BannerPosition\": \"Bottom\"", "\"BannerPosition\": \"Left\"", "content/ads.json: $.adapters[0].BannerPosition")]
    public void A_bad_entry_is_reported_by_file_and_path(string find, string replace, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("trenchfire-content-").FullName;
        try
        {
            var text = File.ReadAllText(Path.Combine(GameTestKit.ContentDir, AdsContent.FileName));
            Assert.Contains(find, text);
            File.WriteAllText(Path.Combine(dir, AdsContent.FileName), text.Replace(find, replace));
            var e = Assert.Throws<ContentException>(() => AdsContent.Load(dir));
            Assert.StartsWith(expected, e.Message);
        }
        finally { Directory.Delete(dir, true); }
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
