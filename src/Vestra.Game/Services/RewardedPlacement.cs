namespace Vestra.Game.Services;

/// <summary>
/// One placement of the primary advert service. Its advert is created and loaded after the
/// service starts and again each time it is closed; a failed load is not retried, so requests
/// for this tag then go to the secondary service.
/// </summary>
public sealed class RewardedPlacement
{
    public const string DEFAULT_TAG = "rewardedad";

    public string tag = DEFAULT_TAG;
    public string adUnitId = "";

    public IPrimaryRewardedAd? rewardedAd;

    /// <summary>The reward action of the last show request, until its reward runs.</summary>
    public Action? rewardCallBack;

    private IPrimaryAdService? _service;
    private MainThreadQueue? _mainThread;
    private AdsManager? _owner;

    public RewardedPlacement() { }

    public RewardedPlacement(PlacementSettings settings)
    {
        tag = settings.tag;
        adUnitId = settings.adUnitId;
    }

    internal void Bind(IPrimaryAdService service, MainThreadQueue mainThread, AdsManager owner)
    {
        _owner = owner;
        _service = service;
        _mainThread = mainThread;
    }

    public void CreateAndLoadRewardedAd()
    {
        if (_service is null || _mainThread is null) return;
        Unsubscribe(rewardedAd);
        rewardedAd = _service.CreateRewardedAd(adUnitId);
        rewardedAd.FailedToLoad += OnFailedToLoad;
        rewardedAd.Opening += OnOpening;
        rewardedAd.FailedToShow += OnFailedToShow;
        rewardedAd.UserEarnedReward += OnUserEarnedReward;
        rewardedAd.Closed += OnClosed;
        rewardedAd.Load();
    }

    /// <summary>Shows the loaded advert; false when there is none. The reward action is kept either way.</summary>
    public bool ShowAd(Action? callback)
    {
        rewardCallBack = callback;
        if (rewardedAd is null || !rewardedAd.IsLoaded()) return false;
        SendStatus("start");
        rewardedAd.Show();
        return true;
    }

    private void Unsubscribe(IPrimaryRewardedAd? ad)
    {
        if (ad is null) return;
        ad.FailedToLoad -= OnFailedToLoad;
        ad.Opening -= OnOpening;
        ad.FailedToShow -= OnFailedToShow;
        ad.UserEarnedReward -= OnUserEarnedReward;
        ad.Closed -= OnClosed;
    }

    // The service may report from its own threads: every handler first moves to the main thread.
    private void OnFailedToLoad(string reason) => _mainThread!.Enqueue(() => _owner!.Log.Info(adUnitId + " Rewarded load failed."));
    private void OnOpening() => _mainThread!.Enqueue(() => _owner!.Log.Info("Rewarded opened."));
    private void OnFailedToShow(string reason) => _mainThread!.Enqueue(() => _owner!.Log.Info("Rewarded failed to show."));

    private void OnUserEarnedReward() => _mainThread!.Enqueue(() =>
    {
        _owner!.Log.Info("User get reward.");
        // One show, one reward: the action is let go before it runs, so a repeated report runs nothing.
        var reward = rewardCallBack;
        rewardCallBack = null;
        reward?.Invoke();
        SendStatus("finished");
    });

    private void OnClosed() => _mainThread!.Enqueue(() =>
    {
        _owner!.Log.Info("Rewarded closed. Try to reload.");
        CreateAndLoadRewardedAd();
    });

    private void SendStatus(string status) => _owner?.SendAdEvents(tag, status);
}
