using System.Text.Json;
using System.Text.Json.Nodes;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Platform;

/// <summary>The game's own advertising network client, standing in for a vendor's library: consent, start-up, loads
/// of interstitial, rewarded, banner and app-open adverts, and full-window adverts with a close control.
/// <para>Like a real library it calls back on worker threads after a delay. Its own window work (the consent form,
/// the advert card, the banner strip) is always marshalled to the main thread through <see cref="World.Post"/>,
/// so it may be called from any thread. Its delays run on the <see cref="TimeProvider"/> it is given, the system's
/// unless a test hands it a fake one to advance.</para></summary>
public sealed class LocalAdNetwork
{
    public const string ConsentFileName = "ads-consent.json";

    private readonly World _world;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private readonly object _idleGate = new();
    private readonly Random _fill;
    private readonly List<Action<FormError?>> _formWaiters = new();
    private readonly Dictionary<LocalBannerView, GameObject> _strips = new();
    private LocalAdNetworkSettings _settings;
    private int _inFlight, _uiQueued, _initialized;
    private volatile ConsentStatus _consent = ConsentStatus.Unknown;
    private volatile object? _answer; // boxed bool: the remembered consent answer, personalised or not
    private GameObject? _dialog;
    private bool _keepFile; // a damaged answer we could not keep aside is never overwritten
    private AdCard? _card;

    public LocalAdNetwork(World world, LocalAdNetworkSettings settings, TimeProvider? time = null)
    {
        _world = world;
        _time = time ?? TimeProvider.System;
        _settings = settings;
        _fill = new Random(settings.Seed);
        ConsentFile = Path.Combine(world.App.PersistentDataPath, ConsentFileName);
        _answer = ReadAnswer();
    }

    /// <summary>Read when each operation starts; tests may replace them at any time.</summary>
    public LocalAdNetworkSettings Settings
    {
        get => Volatile.Read(ref _settings);
        set => Volatile.Write(ref _settings, value);
    }

    /// <summary>Where the user's consent answer is remembered, in the data folder.</summary>
    public string ConsentFile { get; }
    public ConsentStatus ConsentStatus => _consent;
    /// <summary>The remembered answer: true personalised, false not personalised, null not answered.</summary>
    public bool? Personalised => _answer as bool?;
    public bool Initialized => Volatile.Read(ref _initialized) == 1;

    /// <summary>The consent form, the advert card and banner strips on screen (main thread).</summary>
    public GameObject? ConsentDialog => _dialog is { IsDestroyed: false } ? _dialog : null;
    public GameObject? AdvertCard => _card is { GameObject.IsDestroyed: false } ? _card.GameObject : null;
    public int VisibleBanners => _strips.Count;

    // ---- consent -------------------------------------------------------------------------------------------

    /// <summary>Learns whether consent is needed; <paramref name="onComplete"/> gets null or the failure.</summary>
    public void UpdateConsentInfo(ConsentRequestParameters request, Action<FormError?> onComplete)
    {
        var s = Settings;
        Schedule(s.ConsentDelaySeconds, () =>
        {
            if (s.ConsentUpdateError is { } message) { onComplete(new FormError(1, message)); return; }
            _consent = _answer is not null ? ConsentStatus.Obtained : s.ConsentRequired ? ConsentStatus.Required : ConsentStatus.NotRequired;
            onComplete(null);
        });
    }

    /// <summary>Shows the consent form when consent is required and not yet given; completes when it is dismissed,
    /// or at once when no form is needed.</summary>
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onComplete)
    {
        var s = Settings;
        var status = _consent;
        if (status == ConsentStatus.Unknown)
        {
            Schedule(s.ConsentDelaySeconds, () => onComplete(new FormError(2, "Consent information has not been updated.")));
            return;
        }
        if (status != ConsentStatus.Required)
        {
            Schedule(s.ConsentDelaySeconds, () => onComplete(null));
            return;
        }
        if (s.ConsentFormError is { } message)
        {
            Schedule(s.ConsentDelaySeconds, () => onComplete(new FormError(3, message)));
            return;
        }
        bool first;
        lock (_gate)
        {
            _formWaiters.Add(onComplete);
            first = _formWaiters.Count == 1;
        }
        // Two sequences asking at once share one form.
        if (first) PostUi(ShowConsentDialog);
    }

    /// <summary>Whether adverts may be requested now: consent given or not needed, and the network serving.</summary>
    public bool CanRequestAds() => Settings.MayRequestAds && _consent is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>Forgets the remembered answer, so the next start asks again.</summary>
    public void ResetConsent()
    {
        _answer = null;
        _consent = ConsentStatus.Unknown;
        try { if (!_keepFile) File.Delete(ConsentFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _world.Log.Warning($"Local ad network: consent answer could not be forgotten: {e.Message}"); }
    }

    private void ShowConsentDialog()
    {
        if (ConsentDialog is not null) return;
        _dialog = Platform.ConsentDialog.Build(_world, OnConsentAnswered);
    }

    private void OnConsentAnswered(bool personalised)
    {
        _answer = personalised;
        _consent = ConsentStatus.Obtained;
        SaveAnswer(personalised);
        if (_dialog is not null) _world.Destroy(_dialog);
        _dialog = null;
        Action<FormError?>[] waiters;
        lock (_gate)
        {
            waiters = _formWaiters.ToArray();
            _formWaiters.Clear();
        }
        var s = Settings;
        foreach (var w in waiters) Schedule(s.ConsentDelaySeconds, () => w(null));
    }

    private object? ReadAnswer()
    {
        var removed = AtomicFile.RemoveAbandonedTempFiles(Path.GetDirectoryName(ConsentFile)!, n => n == ConsentFileName);
        if (removed > 0) _world.Log.Info($"Local ad network: removed {removed} temporary file(s) left beside {ConsentFile} by writes that were interrupted.");
        var read = SafeFile.ReadText(ConsentFile, SafeFile.StateCap);
        if (read.IsMissing) return null;
        var reason = read.Reason;
        if (read.IsText && SafeFile.ParseObject(read.Text!, out reason) is { } o)
        {
            if (o["personalised"] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
                return v.GetValue<bool>();
            reason = "holds no answer";
        }
        // The dialog asks again and its answer replaces the file, so keep this one first.
        try
        {
            var kept = SafeFile.KeepAsideBeside(ConsentFile);
            _world.Log.Warning($"Local ad network: {ConsentFile} {reason}; kept it as {kept}; asking again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepFile = true;
            _world.Log.Warning($"Local ad network: {ConsentFile} {reason} and could not be kept aside ({e.Message}); it is left as it is; asking again, and the answer given now lasts only until the game closes.");
        }
        return null;
    }

    private void SaveAnswer(bool personalised)
    {
        if (_keepFile) return;
        var json = new JsonObject { ["personalised"] = personalised }.ToJsonString();
        try { AtomicFile.WriteAllText(ConsentFile, json); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"Local ad network: consent answer could not be saved to {ConsentFile}: {e.Message}");
        }
    }

    // ---- start-up and loads ----------------------------------------------------------------------------------

    /// <summary>Starts the network; <paramref name="onComplete"/> gets each mediation network's state.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        var s = Settings;
        Schedule(s.InitDelaySeconds, () =>
        {
            Volatile.Write(ref _initialized, 1);
            var map = new List<KeyValuePair<string, AdapterState>>();
            foreach (var a in s.MediationAdapters) map.Add(new(a.Name, a.Ready ? AdapterState.Ready : AdapterState.NotReady));
            onComplete(new InitializationStatus(map));
        });
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<LocalInterstitialAd?, LoadAdError?> onComplete) =>
        LoadFullScreen(adUnitId, s => s.InterstitialFillRate, serving => new LocalInterstitialAd(this, adUnitId, serving), onComplete);

    public void LoadRewarded(string adUnitId, AdRequest request, Action<LocalRewardedAd?, LoadAdError?> onComplete) =>
        LoadFullScreen(adUnitId, s => s.RewardedFillRate, serving => new LocalRewardedAd(this, adUnitId, serving), onComplete);

    public void LoadAppOpen(string adUnitId, AdRequest request, Action<LocalAppOpenAd?, LoadAdError?> onComplete) =>
        LoadFullScreen(adUnitId, s => s.AppOpenFillRate, serving => new LocalAppOpenAd(this, adUnitId, serving), onComplete);

    public LocalBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);

    private void LoadFullScreen<T>(string adUnitId, Func<LocalAdNetworkSettings, double?> kindFill, Func<string, T> make, Action<T?, LoadAdError?> onComplete)
        where T : LocalFullScreenAd
    {
        var s = Settings;
        Schedule(s.LoadDelaySeconds, () =>
        {
            var error = Decide(adUnitId, kindFill(s) ?? s.FillRate, s);
            if (error is not null) onComplete(null, error);
            else onComplete(make(s.ServingAdapter), null);
        });
    }

    internal void LoadBanner(LocalBannerView view, AdRequest request, Action<LoadAdError?> onComplete)
    {
        var s = Settings;
        Schedule(s.LoadDelaySeconds, () => onComplete(Decide(view.AdUnitId, s.BannerFillRate ?? s.FillRate, s)));
    }

    private LoadAdError? Decide(string adUnitId, double fill, LocalAdNetworkSettings s)
    {
        if (!CanRequestAds()) return new LoadAdError(LoadAdError.InvalidRequest, "Adverts may not be requested: consent has not been gathered.");
        if (string.IsNullOrEmpty(adUnitId)) return new LoadAdError(LoadAdError.InvalidRequest, "The advert unit identifier is empty.");
        if (s.LoadError is { } message) return new LoadAdError(LoadAdError.NetworkError, message);
        double roll;
        lock (_gate) roll = _fill.NextDouble();
        return roll < fill ? null : new LoadAdError(LoadAdError.NoFill, "No fill.");
    }

    // ---- the screen ------------------------------------------------------------------------------------------

    internal void Present(LocalFullScreenAd ad, Action<Reward>? onReward)
    {
        var s = Settings;
        PostUi(() =>
        {
            if (AdvertCard is not null)
            {
                ad.MarkDone();
                Schedule(s.EventDelaySeconds, () => ad.RaiseFailed(new AdError(LoadAdError.InternalError, "Another advert is on screen.")));
                return;
            }
            _card = AdCard.Build(_world, this, ad, onReward, s);
            Schedule(s.EventDelaySeconds, () =>
            {
                ad.RaiseOpened();
                ad.RaiseImpression();
                ad.RaisePaid(new AdValue(onReward is null ? 1200 : 4500, "USD"));
            });
        });
    }

    internal void CloseCard(AdCard card)
    {
        _world.Destroy(card.GameObject);
        if (_card == card) _card = null;
        card.ad.MarkDone();
        var pay = card.rewarded && card.completed ? card.onReward : null;
        var s = card.settings;
        Schedule(s.EventDelaySeconds, () =>
        {
            pay?.Invoke(new Reward(s.RewardType, s.RewardAmount));
            card.ad.RaiseClosed();
        });
    }

    internal void RefreshBanner(LocalBannerView view) => PostUi(() =>
    {
        var has = _strips.TryGetValue(view, out var strip);
        if (view.Visible == has) return;
        if (has) { _world.Destroy(strip!); _strips.Remove(view); return; }
        _strips[view] = BannerStrip.Build(_world, view);
    });

    // ---- threads ---------------------------------------------------------------------------------------------

    /// <summary>True while a callback is pending on a worker thread or window work waits for the main thread.</summary>
    public bool Busy => Volatile.Read(ref _inFlight) > 0 || Volatile.Read(ref _uiQueued) > 0;

    /// <summary>Waits until no callback is pending on a worker thread; false if that took longer than the timeout.
    /// Window work queued for the main thread still needs a frame.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_idleGate)
        {
            while (Volatile.Read(ref _inFlight) > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_idleGate, left);
            }
        }
        return true;
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread after the delay; a failure is logged, as a library would.</summary>
    internal void Schedule(double seconds, Action work)
    {
        Interlocked.Increment(ref _inFlight);
        var delay = seconds > 0 ? Task.Delay(TimeSpan.FromSeconds(seconds), _time) : Task.CompletedTask;
        // Queued to the pool, never run inline: a fake clock fires the delay on the thread that advances it.
        _ = delay.ContinueWith(_ =>
        {
            try { work(); }
            catch (Exception e) { _world.Log.Error($"Local ad network: a callback failed: {e.GetType().Name}: {e.Message}"); }
            finally
            {
                if (Interlocked.Decrement(ref _inFlight) == 0)
                    lock (_idleGate) Monitor.PulseAll(_idleGate);
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void PostUi(Action work)
    {
        Interlocked.Increment(ref _uiQueued);
        _world.Post(() =>
        {
            try { work(); }
            finally { Interlocked.Decrement(ref _uiQueued); }
        });
    }
}
