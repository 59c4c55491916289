namespace Trenchfire.Ads;

/// <summary>The base of every advertising network adapter. Without a network it is never ready and does nothing.</summary>
public abstract class AdAdapter : Logger
{
    private volatile bool _initialized;
    private Action<string, string, float>? _rewardAction;

    public string AndroidKey = "";
    public Placements AndroidPlacements = new();
    public string IOSKey = "";
    public Placements IOSPlacements = new();

    /// <summary>The network's name as the waterfalls write it.</summary>
    public virtual string ProviderName => "";

    /// <summary>True once the network has finished starting; set only by the adapter.</summary>
    public bool Initialized
    {
        get => _initialized;
        protected set => _initialized = value;
    }

    /// <summary>The reward callback of the rewarded advert being shown, read and written whole from any thread.</summary>
    public Action<string, string, float>? RewardAction
    {
        get => Volatile.Read(ref _rewardAction);
        set => Volatile.Write(ref _rewardAction, value);
    }

    // The game ships for Android; the iOS pair is carried for the other platform.
    public string Key => AndroidKey;
    public Placements Placements => AndroidPlacements;

    public virtual void Initialize() { }
    public virtual bool IsReadyInterstitial() => false;
    public virtual bool IsReadyRewarded() => false;
    public virtual bool IsReadyBanner() => false;
    public virtual void ShowInterstitial() { }
    public virtual void ShowRewarded(Action<string, string, float>? callback) => RewardAction = callback;
    public virtual void ShowBanner() { }
    public virtual void HideBanner() { }

    /// <summary>Hands an earned reward to the pending callback on the main thread, at most once per show.</summary>
    protected void GiveReward(string reward, float amount)
    {
        // Taken and cleared in one step: two reports racing on network threads must not pay twice.
        var callback = Interlocked.Exchange(ref _rewardAction, null);
        if (callback is null) return;
        ThreadSaveExecutor.Execute(() => callback(ProviderName, reward, amount));
    }
}
