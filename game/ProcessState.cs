using Trenchfire.Ads;
using Trenchfire.Battle;
using Trenchfire.Progress;

namespace Trenchfire;

/// <summary>The game's process-wide values: the battle flags, the player profile, the reward shown on the victory
/// screen, the main-thread queue and the advert layer's most recent objects.</summary>
public static class ProcessState
{
    /// <summary>Puts every one of them back as it is when the process starts: for tests and benchmarks that run many
    /// games in one process. Each class resets its own.</summary>
    public static void Reset()
    {
        Manager.ResetFlags();
        ProgressBar.ResetReward();
        SaveManager.ResetProfile();
        ThreadSaveExecutor.ResetQueue();
        AdManager.ResetInstance();
        AdapterAdMob.ResetLoaded();
    }
}
