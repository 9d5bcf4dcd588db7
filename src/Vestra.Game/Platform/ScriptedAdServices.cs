/*
 * Rewarded-advert services that contact no network: scripted ones that a test drives step by step,
 * and empty ones for hosts without adverts. The scripted services keep the callback or listeners
 * they receive, and the test then calls methods such as CompleteInitialization or FinishLoad to
 * deliver each outcome. Showing is the exception, because a scripted Show reports its start or
 * failure by itself. The empty services answer inside the call that asks. Every report runs
 * synchronously on the calling thread, so handlers have finished when the call returns.
 */
namespace Vestra.Game.Platform;

/// <summary>
/// A primary advert service that does only what a test tells it: initialisation completes on
/// <see cref="CompleteInitialization"/>, every advert it creates is kept in <see cref="Ads"/> and
/// loads, shows, pays and closes when the test says so.
/// </summary>
public sealed class ScriptedPrimaryAdService : IPrimaryAdService
{
    /// <summary>
    /// Holds the callback of the latest Initialize; until then CompleteInitialization does nothing.
    /// </summary>
    private Action? _onInitialized;

    public List<string> Calls { get; } = new();
    /// <summary>
    /// Kept in creation order, which Latest relies on to find the newest advert of a unit.
    /// </summary>
    public List<ScriptedRewardedAd> Ads { get; } = new();

    public void SetTestDeviceIds(IReadOnlyList<string> deviceIds) => Calls.Add("SetTestDeviceIds " + string.Join(",", deviceIds));
    public void SetAppPauseDuringFullScreenAds(bool pause) => Calls.Add($"SetAppPauseDuringFullScreenAds {pause}");

    public void Initialize(Action onComplete)
    {
        Calls.Add("Initialize");
        _onInitialized = onComplete;
    }

    public void CompleteInitialization() => _onInitialized?.Invoke();

    /// <summary>
    /// The caller receives the same instance that Ads holds, so a test can drive the advert the
    /// game is using.
    /// </summary>
    public IPrimaryRewardedAd CreateRewardedAd(string adUnitId)
    {
        var ad = new ScriptedRewardedAd(adUnitId);
        Ads.Add(ad);
        return ad;
    }

    /// <summary>The newest advert created for a unit, or null.</summary>
    public ScriptedRewardedAd? Latest(string adUnitId) => Ads.LastOrDefault(a => a.AdUnitId == adUnitId);
}

/// <summary>
/// Load only counts the request; FinishLoad fills the advert, and one successful Show uses that
/// fill up.
/// </summary>
public sealed class ScriptedRewardedAd(string adUnitId) : IPrimaryRewardedAd
{
    public string AdUnitId { get; } = adUnitId;
    public int LoadRequests { get; private set; }
    public int Shows { get; private set; }
    public bool IsFilled { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action<string>? FailedToShow;
    public event Action? UserEarnedReward;
    public event Action? Closed;

    public void Load() => LoadRequests++;
    public bool IsLoaded() => IsFilled;

    /// <summary>
    /// Failed attempts count too: FinishLoad, Show, Show leaves Shows at 2, with one Opening
    /// followed by one FailedToShow.
    /// </summary>
    public void Show()
    {
        Shows++;
        if (!IsFilled)
        {
            FailedToShow?.Invoke("not loaded");
            return;
        }
        // Cleared before Opening is raised, so a handler that asks IsLoaded already gets false.
        IsFilled = false;
        Opening?.Invoke();
    }

    /// <summary>
    /// The fill is set before Loaded is raised, so a handler may call Show at once. No earlier Load
    /// is required.
    /// </summary>
    public void FinishLoad()
    {
        IsFilled = true;
        Loaded?.Invoke();
    }

    /// <summary>
    /// Leaves IsFilled as it was, so an advert filled earlier can still be shown.
    /// </summary>
    public void FailLoad(string reason = "no fill") => FailedToLoad?.Invoke(reason);
    /// <summary>
    /// Neither this nor Close checks for a running show; the test chooses the order of the events.
    /// </summary>
    public void EarnReward() => UserEarnedReward?.Invoke();
    public void Close() => Closed?.Invoke();
}

/// <summary>
/// A secondary advert service driven by a test: it remembers the listeners it was given and
/// answers only when told (<see cref="CompleteInitialization"/>, <see cref="FinishLoad"/>, <see cref="CompleteShow"/>).
/// </summary>
public sealed class ScriptedSecondaryAdService : ISecondaryAdService
{
    private ISecondaryInitializationListener? _init;
    /// <summary>
    /// One listener serves all placements: after Load of "a" and then "b", FinishLoad("a") reaches
    /// the listener given for "b".
    /// </summary>
    private ISecondaryLoadListener? _load;
    private ISecondaryShowListener? _show;

    public List<string> Calls { get; } = new();

    public void Initialize(string gameId, bool testMode, ISecondaryInitializationListener listener)
    {
        Calls.Add($"Initialize {gameId} {testMode}");
        _init = listener;
    }

    public void Load(string placementId, ISecondaryLoadListener listener)
    {
        Calls.Add("Load " + placementId);
        _load = listener;
    }

    public void Show(string placementId, ISecondaryShowListener listener)
    {
        Calls.Add("Show " + placementId);
        // Stored before OnShowStart, so a CompleteShow made from within that callback already
        // reaches this listener.
        _show = listener;
        listener.OnShowStart(placementId);
    }

    public void CompleteInitialization() => _init?.OnInitializationComplete();
    public void FailInitialization() => _init?.OnInitializationFailed("scripted failure");
    public void FinishLoad(string placementId) => _load?.OnAdLoaded(placementId);
    public void FailLoad(string placementId) => _load?.OnAdFailedToLoad(placementId, "no fill");
    /// <summary>
    /// Goes to the load listener, so it has no effect before the first Load.
    /// </summary>
    public void ReportError() => _load?.OnAdError("scripted error");
    public void CompleteShow(string placementId, ShowCompletionState state) => _show?.OnShowComplete(placementId, state);
}

/// <summary>For hosts without rewarded adverts: starts at once and never has an advert to show.</summary>
public sealed class NoPrimaryAdService : IPrimaryAdService
{
    public void SetTestDeviceIds(IReadOnlyList<string> deviceIds) { }
    public void SetAppPauseDuringFullScreenAds(bool pause) { }
    /// <summary>
    /// The callback runs before Initialize returns, so the caller's own state must be ready
    /// beforehand.
    /// </summary>
    public void Initialize(Action onComplete) => onComplete();
    public IPrimaryRewardedAd CreateRewardedAd(string adUnitId) => new EmptyAd();

    private sealed class EmptyAd : IPrimaryRewardedAd
    {
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad;
        public event Action? Opening { add { } remove { } }
        public event Action<string>? FailedToShow;
        public event Action? UserEarnedReward { add { } remove { } }
        public event Action? Closed { add { } remove { } }

        /// <summary>
        /// Raised within Load, so handlers must be attached first, and one that retries immediately
        /// would recurse.
        /// </summary>
        public void Load() => FailedToLoad?.Invoke("no advert service");
        public bool IsLoaded() => false;
        public void Show() => FailedToShow?.Invoke("no advert service");
    }
}

/// <summary>For hosts without rewarded adverts: initialisation fails, nothing ever loads.</summary>
public sealed class NoSecondaryAdService : ISecondaryAdService
{
    public void Initialize(string gameId, bool testMode, ISecondaryInitializationListener listener) =>
        listener.OnInitializationFailed("no advert service");
    /// <summary>
    /// Fails before returning; a listener that loads again straight from the callback would recurse
    /// without end.
    /// </summary>
    public void Load(string placementId, ISecondaryLoadListener listener) =>
        listener.OnAdFailedToLoad(placementId, "no advert service");
    public void Show(string placementId, ISecondaryShowListener listener) =>
        listener.OnShowFailure(placementId, "no advert service");
}
