namespace Vestra.Game.Platform;

/// <summary>
/// The primary rewarded-advert service: one advert object per placement. It may report from its
/// own threads; <c>AdsManager</c> moves every report to the main thread before acting on it.
/// </summary>
public interface IPrimaryAdService
{
    /// <summary>Devices that are always served test adverts (32 hexadecimal digits each).</summary>
    void SetTestDeviceIds(IReadOnlyList<string> deviceIds);

    /// <summary>Whether the app pauses while a full-screen advert shows (meaningful on iOS only).</summary>
    void SetAppPauseDuringFullScreenAds(bool pause);

    /// <summary>Starts the service; <paramref name="onComplete"/> runs once it is ready.</summary>
    void Initialize(Action onComplete);

    /// <summary>A new, not yet loaded rewarded advert for an advert-unit identifier.</summary>
    IPrimaryRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>One rewarded advert of the primary service.</summary>
public interface IPrimaryRewardedAd
{
    event Action? Loaded;
    /// <summary>The load failed; the text says why.</summary>
    event Action<string>? FailedToLoad;
    event Action? Opening;
    /// <summary>The show failed; the text says why.</summary>
    event Action<string>? FailedToShow;
    event Action? UserEarnedReward;
    event Action? Closed;

    /// <summary>Loads with an empty request.</summary>
    void Load();

    bool IsLoaded();

    void Show();
}

/// <summary>How a show of the secondary service ended.</summary>
public enum ShowCompletionState
{
    UNKNOWN,
    SKIPPED,
    COMPLETED,
}

/// <summary>The fallback rewarded-advert service: placements named by identifier, results through listeners.</summary>
public interface ISecondaryAdService
{
    void Initialize(string gameId, bool testMode, ISecondaryInitializationListener listener);
    void Load(string placementId, ISecondaryLoadListener listener);
    void Show(string placementId, ISecondaryShowListener listener);
}

public interface ISecondaryInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string message);
}

public interface ISecondaryLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, string message);
    /// <summary>A general error of the service; the loaded advert, if any, is gone.</summary>
    void OnAdError(string message);
}

public interface ISecondaryShowListener
{
    void OnShowFailure(string placementId, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, ShowCompletionState state);
}
