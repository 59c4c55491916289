using Trenchfire.Ads;
using Trenchfire.Battle;
using Trenchfire.Progress;

namespace Trenchfire;

/// <summary>The game's process-wide values: the battle flags, the player profile, the reward shown on the victory
/// screen, the menu's opening screen, the main-thread queue and the advert layer's most recent objects.</summary>
public static class ProcessState
{
    /// <summary>Puts every one of them back as it is when the process starts: for tests and benchmarks that run many
    /// games in one process.</summary>
    public static void Reset()
    {
        Manager.gameEnded = true;
        Manager.paused = false;
        Manager.sandboxPrize = 0;
        ProgressBar.rewardAmount = 0;
        SaveManager.ResetProfile();
        ThreadSaveExecutor.Tasks.Clear();
        ThreadSaveExecutor._instance = null;
        Volatile.Write(ref ThreadSaveExecutor._wakeQueued, 0);
        AdManager.Instance = null;
        AdapterAdMob._interstitialLoaded = AdapterAdMob._rewardedAdLoaded = AdapterAdMob._bannerLoaded = false;
        AdapterAdMob._instance = null;
    }
}
