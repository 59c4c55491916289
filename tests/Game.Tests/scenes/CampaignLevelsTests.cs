using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Engine.Ui;
using Trenchfire.Progress;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Scenes;

/// <summary>The shipped campaign: the build list it makes, and each story level won by a plain scripted player.</summary>
public sealed class CampaignLevelsTests
{
    /// <summary>What the player owns without any shopping: the first level's kinds, none upgraded.</summary>
    private static readonly string[] FirstKinds = ["infantry", "machineGunner", "sniper", "grenadier"];
    /// <summary>Shopping lists bought in turn as money allows: range against infantry, a crowd of cheap soldiers against
    /// rocket teams (a rocket spent on a rifleman is mostly wasted), and rockets against armour behind a rifle screen.</summary>
    private static readonly string[] RangedPlan = ["grenadier", "sniper", "infantry", "grenadier", "machineGunner"];
    private static readonly string[] CrowdPlan = ["infantry", "machineGunner", "infantry", "grenadier"];
    private static readonly string[] ArmourPlan = ["infantry", "antiTank", "machineGunner", "infantry", "infantry", "antiTank", "infantry"];

    [Fact]
    public void The_build_list_is_the_menu_the_sandbox_and_ten_story_levels()
    {
        using var kit = new GameTestKit();
        GameScenes.Setup(kit.world, GameTestKit.Content);
        var scenes = kit.world.Scenes;
        Assert.Equal(12, scenes.SceneCount);
        Assert.Equal(("MainMenu", "Sandbox"), (scenes.NameOf(0), scenes.NameOf(1)));
        for (var i = 2; i < 12; i++) Assert.Equal("Level" + (i - 1), scenes.NameOf(i));
    }

    /// <summary>On Private, with no upgrades: where the enemy fields tanks the player is taken to have bought
    /// anti-tank teams with the rewards of the levels before.</summary>
    [Theory]
    [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)] [InlineData(11)]
    public void Each_story_level_is_won_by_a_player_who_keeps_buying(int buildIndex)
    {
        using var kit = new GameTestKit(seed: 3);
        var level = GameTestKit.Content.Levels.Levels[buildIndex - GameScenes.FirstLevelIndex];
        var armour = level.Enemy.AvailableUnits.Contains("tank");
        foreach (var kind in GameTestKit.Content.Units.Kinds)
        {
            var owned = FirstKinds.Contains(kind.Name) || armour && kind.Name == "antiTank";
            kit.store.OpenWriter(kind.Name).Write("purchased", owned).Write("level", 0).Commit();
        }
        SaveManager.Save(kit.store);
        kit.LoadGame(buildIndex);
        SaveManager.gameType = Library.gameType.story;
        kit.Tick(0.02f);
        var m = kit.world.Objects.FindWithTag("manager")!.GetComponent<Manager>()!;
        var buttons = new List<unit>();
        kit.world.Objects.FindObjectsOfType(buttons);
        Manager.gameEnded = false; // the briefing dismissed

        var rockets = level.Enemy.AvailableUnits.Contains("antiTank");
        var plan = armour ? ArmourPlan : rockets ? CrowdPlan : RangedPlan;
        var bought = 0;
        var seconds = 0f;
        while (m.enemyBaseHealth > 0 && m.friendlyBaseHealth > 0 && seconds < 600)
        {
            var button = buttons.Find(b => b.GameObject.Name == plan[bought % plan.Length])!.GetComponent<Button>()!;
            if (button.Interactable) { button.Click(); bought++; }
            kit.Tick(0.02f, 10);
            seconds += 0.2f;
        }
        Assert.True(m.enemyBaseHealth <= 0, $"{level.Title} not won in {seconds:0} s: our base {m.friendlyBaseHealth:0}, theirs {m.enemyBaseHealth:0}");
    }
}
