namespace Vestra.Game.Services;

/// <summary>
/// Rewarded adverts: the one entry point <see cref="ShowRewardedAd"/> for every advert-backed
/// reward. The primary service has one placement per tag; the secondary service's single
/// placement is the fallback; when neither has an advert the notify panel says "videoNotReady".
///
/// Lives for the whole process (<see cref="Create"/> keeps the first one). The host calls
/// <see cref="Start"/> on the first frame and <see cref="Update"/> every frame: that is where the
/// primary service's reports, reward actions included, run on the main thread.
/// </summary>
public sealed class AdsManager
{
    public static AdsManager? instance;

    /// <summary>When set, the primary service is never asked to show.</summary>
    public bool onlySecondary;

    public List<RewardedPlacement> primaryRewardedPlacements;
    public SecondaryAdsManager secondaryAdsManager;

    /// <summary>Devices the primary service serves test adverts to.</summary>
    public List<string> testDeviceIds;

    private readonly IPrimaryAdService _primary;
    private readonly MainThreadQueue _mainThread = new();
    private bool _started;

    public AdsManager(AdsSettings settings, IPrimaryAdService primary, ISecondaryAdService secondary)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _primary = primary ?? throw new ArgumentNullException(nameof(primary));
        onlySecondary = settings.onlySecondary;
        testDeviceIds = settings.testDeviceIds.ToList();
        primaryRewardedPlacements = settings.placements.Select(p => new RewardedPlacement(p)).ToList();
        foreach (var placement in primaryRewardedPlacements) placement.Bind(primary, _mainThread);
        secondaryAdsManager = new SecondaryAdsManager(settings);
        secondaryAdsManager.Bind(secondary ?? throw new ArgumentNullException(nameof(secondary)));
    }

    /// <summary>Makes the process-wide manager unless one is live already, which is returned instead.</summary>
    public static AdsManager Create(AdsSettings settings, IPrimaryAdService primary, ISecondaryAdService secondary) =>
        instance ??= new AdsManager(settings, primary, secondary);

    /// <summary>Forgets the live manager (the end of the process, or a test).</summary>
    public static void Release() => instance = null;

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
    /// Shows a rewarded advert for <paramref name="tag"/>; <paramref name="rewardCalback"/> runs
    /// later, once, if the advert is watched to its reward, and the booking is then announced
    /// (<see cref="Logic.RewardBooked"/>: the host saves). A tag without a primary placement is
    /// dropped silently.
    /// </summary>
    public void ShowRewardedAd(string tag, Action rewardCalback)
    {
        var booked = rewardCalback;
        rewardCalback = () =>
        {
            booked();
            Logic.instance?.RewardBooked();
        };
        RewardedPlacement? placement = null;
        for (var i = primaryRewardedPlacements.Count - 1; i >= 0 && placement is null; i--)
            if (primaryRewardedPlacements[i].tag == tag) placement = primaryRewardedPlacements[i];
        if (placement is null) return;

        if (!onlySecondary && placement.ShowAd(rewardCalback)) return;
        if (secondaryAdsManager.ShowRewardedAd(tag, rewardCalback)) return;
        GameServices.Current.Ui.AddLocalizedMessage("videoNotReady");
    }

    /// <summary>"ads_" + tag and "ads_total", each with "status".</summary>
    internal static void SendAdEvents(string tag, string status)
    {
        var analytics = AnalyticsManager.instance;
        if (analytics is null) return;
        analytics.LogEvent("ads_" + tag, "status", status);
        analytics.LogEvent("ads_total", "status", status);
    }
}
