namespace Vestra.Game.Services;

/// <summary>The fallback advert service: one game identifier, one rewarded placement.</summary>
public sealed class SecondaryAdsManager : ISecondaryInitializationListener
{
    public string adGameId = "";
    public bool testMode = true;
    public SecondaryRewardedAds secondaryRewarded = new();

    private ISecondaryAdService? _service;

    public SecondaryAdsManager() { }

    public SecondaryAdsManager(AdsSettings settings)
    {
        adGameId = settings.secondaryGameId;
        testMode = settings.testMode;
        secondaryRewarded.adPlacementId = settings.secondaryPlacementId;
    }

    /// <summary>
    /// Passes the service on to the placement, because start-up goes through this class but loading
    /// and showing go through the placement.
    /// </summary>
    internal void Bind(ISecondaryAdService service, AdsManager owner)
    {
        _service = service;
        secondaryRewarded.Bind(service, owner);
    }

    public void Initialize()
    {
        if (_service is null) return;
        _service.Initialize(adGameId, testMode, this);
    }

    public bool ShowRewardedAd(string tag, Action? callback) => secondaryRewarded.ShowRewardedAd(tag, callback);

    public void LoadAds() => secondaryRewarded.LoadAd();

    public void OnInitializationComplete() => LoadAds();

    // A failed start-up is ignored: the placement simply never becomes ready.
    public void OnInitializationFailed(string message) { }
}

/// <summary>The secondary service's rewarded placement: loaded after start-up and after every show.</summary>
public sealed class SecondaryRewardedAds : ISecondaryLoadListener, ISecondaryShowListener
{
    public string adPlacementId = "";

    /// <summary>The tag of the last show request.</summary>
    public string tag = "";

    /// <summary>An advert is loaded.</summary>
    public bool isReady;

    public Action? rewardCallBack;

    private ISecondaryAdService? _service;

    private AdsManager? _owner;

    internal void Bind(ISecondaryAdService service, AdsManager owner)
    {
        _service = service;
        _owner = owner;
    }

    public void LoadAd()
    {
        // Cleared before the request, so shows are refused until OnAdLoaded reports this
        // placement, even if that report arrives during the Load call.
        isReady = false;
        _service?.Load(adPlacementId, this);
    }

    /// <summary>Shows the loaded advert; false when none is ready.</summary>
    public bool ShowRewardedAd(string tag, Action? callback)
    {
        // Tag and action are kept because OnShowComplete receives neither; a refused request
        // replaces them too.
        this.tag = tag;
        rewardCallBack = callback;
        if (!isReady || _service is null) return false;
        _owner?.SendAdEvents(tag, "start");
        _service.Show(adPlacementId, this);
        return true;
    }

    public void OnAdLoaded(string placementId)
    {
        if (placementId == adPlacementId) isReady = true;
    }

    /// <summary>
    /// Nothing to undo: LoadAd has already cleared isReady, and no retry is started here.
    /// </summary>
    public void OnAdFailedToLoad(string placementId, string message) { }

    public void OnAdError(string message) => isReady = false;

    public void OnShowFailure(string placementId, string message) { }
    public void OnShowStart(string placementId) { }
    public void OnShowClick(string placementId) { }

    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        if (placementId != adPlacementId) return;
        if (state == ShowCompletionState.COMPLETED)
        {
            // One show, one reward: the action is let go before it runs.
            var reward = rewardCallBack;
            rewardCallBack = null;
            reward?.Invoke();
            _owner?.SendAdEvents(tag, "finished");
        }
        LoadAd();
    }
}
