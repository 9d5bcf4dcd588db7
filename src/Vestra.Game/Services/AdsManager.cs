namespace Vestra.Game.Services;

/// <summary>
/// Rewarded adverts: the one entry point <see cref="ShowRewardedAd"/> for every advert-backed
/// reward. The primary service has one placement per tag; the secondary service's single
/// placement is the fallback; when neither has an advert the notify panel says "videoNotReady".
///
/// Lives for the whole process: the composition root makes one and keeps it across resets. The
/// host calls <see cref="Start"/> on the first frame and <see cref="Update"/> every frame: that is
/// where the primary service's reports, reward actions included, run on the main thread.
/// </summary>
public sealed class AdsManager
{
    /// <summary>The message key told when no service has an advert to show.</summary>
    public const string NOT_READY_MESSAGE = "videoNotReady";

    /// <summary>When set, the primary service is never asked to show.</summary>
    public bool onlySecondary;

    public List<RewardedPlacement> primaryRewardedPlacements;
    public SecondaryAdsManager secondaryAdsManager;

    /// <summary>Devices the primary service serves test adverts to.</summary>
    public List<string> testDeviceIds;

    private readonly IPrimaryAdService _primary;
    private readonly MainThreadQueue _mainThread;
    private readonly AnalyticsManager? _analytics;
    private bool _started;

    /// <summary>Raised after a watched advert's reward was booked.</summary>
    public event Action? RewardBooked;

    /// <summary>Raised when an advert was asked for and no service had one (the notify panel says <see cref="NOT_READY_MESSAGE"/>).</summary>
    public event Action? NotReady;

    /// <param name="log">Where the advert services' reports are written.</param>
    /// <param name="analytics">Where the "ads_" events go; none are sent when null.</param>
    public AdsManager(AdsSettings settings, IPrimaryAdService primary, ISecondaryAdService secondary, Log log,
        AnalyticsManager? analytics = null)
    {
        _analytics = analytics;
        Log = log ?? throw new ArgumentNullException(nameof(log));
        _mainThread = new MainThreadQueue(log);
        ArgumentNullException.ThrowIfNull(settings);
        _primary = primary ?? throw new ArgumentNullException(nameof(primary));
        onlySecondary = settings.onlySecondary;
        testDeviceIds = settings.testDeviceIds.ToList();
        primaryRewardedPlacements = settings.placements.Select(p => new RewardedPlacement(p)).ToList();
        foreach (var placement in primaryRewardedPlacements) placement.Bind(primary, _mainThread, this);
        secondaryAdsManager = new SecondaryAdsManager(settings);
        secondaryAdsManager.Bind(secondary ?? throw new ArgumentNullException(nameof(secondary)), this);
    }

    /// <summary>Where the advert services' reports are written.</summary>
    public Log Log { get; }

    /// <summary>The queue whose actions <see cref="Update"/> runs on the main thread.</summary>
    public MainThreadQueue MainThread => _mainThread;

    /// <summary>First frame: test devices, then the primary service, then the secondary one. Runs once.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        _primary.SetTestDeviceIds(testDeviceIds);
        _primary.SetAppPauseDuringFullScreenAds(true);
        _primary.Initialize(() =>
        {
            Log.Info("Initialization complete.");
            _mainThread.Enqueue(CreateAndLoadRewardedAds);
        });
        secondaryAdsManager.Initialize();
    }

    /// <summary>Every frame: runs what the advert services handed to the main thread.</summary>
    public void Update() => _mainThread.Drain();

    public void CreateAndLoadRewardedAds()
    {
        foreach (var placement in primaryRewardedPlacements) placement.CreateAndLoadRewardedAd();
    }

    /// <summary>
    /// Shows a rewarded advert for <paramref name="tag"/>; <paramref name="rewardCallback"/> runs
    /// later, at most once for this request, if the advert is watched to its reward (a service that
    /// reports the reward twice, or a stray report for a request the other service showed, runs
    /// nothing more), and the booking is then announced (<see cref="RewardBooked"/>: the scene hands
    /// it to the game, whose host saves). A tag without a primary placement is dropped silently.
    /// </summary>
    public void ShowRewardedAd(string tag, Action rewardCallback)
    {
        var booked = rewardCallback;
        var rewarded = false;
        rewardCallback = () =>
        {
            if (rewarded)
            {
                Log.Warning($"A second reward report for one \"{tag}\" advert was ignored.");
                return;
            }
            rewarded = true;
            booked();
            RewardBooked?.Invoke();
        };
        RewardedPlacement? placement = null;
        for (var i = primaryRewardedPlacements.Count - 1; i >= 0 && placement is null; i--)
            if (primaryRewardedPlacements[i].tag == tag) placement = primaryRewardedPlacements[i];
        if (placement is null) return;

        if (!onlySecondary && placement.ShowAd(rewardCallback)) return;
        if (secondaryAdsManager.ShowRewardedAd(tag, rewardCallback)) return;
        NotReady?.Invoke();
    }

    /// <summary>"ads_" + tag and "ads_total", each with "status".</summary>
    internal void SendAdEvents(string tag, string status)
    {
        var analytics = _analytics;
        if (analytics is null) return;
        analytics.LogEvent("ads_" + tag, "status", status);
        analytics.LogEvent("ads_total", "status", status);
    }
}
