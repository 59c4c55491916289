using System.Reflection;
using System.Runtime.CompilerServices;

namespace Trenchfire.Tests;

public class ProcessStateTests
{
    /// <summary>The only values the game keeps for the whole process; everything else belongs to a world's services,
    /// so a new static here is a value that leaks between worlds and between tests.</summary>
    private static readonly string[] ProcessWide =
    {
        "AdManager.Instance", "AdapterAdMob._bannerLoaded", "AdapterAdMob._instance", "AdapterAdMob._interstitialLoaded",
        "AdapterAdMob._rewardedAdLoaded", "Manager.gameEnded", "Manager.paused", "Manager.sandboxPrize",
        "ProgressBar.rewardAmount", "SaveManager.Difficulty", "SaveManager.gameType", "SaveManager.saved",
        "SaveManager.savedGem", "SaveManager.savedMoney", "ThreadSaveExecutor._instance", "ThreadSaveExecutor._wakeQueued",
    };

    [Fact]
    public void The_game_keeps_no_process_wide_values_but_its_own_few()
    {
        var found = typeof(GameServices).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() is null)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly)
                .Select(f => t.Name + "." + (f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name)))
            .Order(StringComparer.Ordinal);
        Assert.Equal(ProcessWide, found);
    }
}
