/*
 * Checks AdsManager, which answers a request for a rewarded advert from a primary service or,
 * failing that, a secondary one. Both services are scripted, so a test decides when
 * initialization, loading, earning and closing happen and then reads the calls, analytics events,
 * player messages and reward count. Tests mostly go through Start to reach a chosen loading state,
 * then Request, then a scripted report from a service. Reports from the primary take effect at the
 * next Update, while the secondary's completion acts at once, so the calls to Update are part of
 * what is tested.
 */
using Vestra.Game.Platform;
using Vestra.Game.Services;

namespace Vestra.Game.Tests.Services;

public sealed class AdsManagerTests
{
    private const string Tag = "REWARD_BONUS";
    private const string Placement = "Rewarded_Android";

    private readonly TestGame _game = new();
    private readonly ScriptedPrimaryAdService _primary = new();
    private readonly ScriptedSecondaryAdService _secondary = new();
    /// <summary>
    /// Filled by the Start helper or by a test that needs its own settings; Request fails with a
    /// null reference before that.
    /// </summary>
    private AdsManager _ads = null!;
    private int _rewards;

    /// <summary>What the manager told the player (its "no advert" line).</summary>
    private readonly List<string> _told = new();

    /// <summary>
    /// Builds a manager over the shared scripted primary and, unless another is passed, the shared
    /// scripted secondary. It only constructs and subscribes to NotReady, so the caller still has
    /// to start it.
    /// </summary>
    private AdsManager Make(AdsSettings settings, ISecondaryAdService? secondary = null)
    {
        var ads = new AdsManager(settings, _primary, secondary ?? _secondary, _game.Game.Log, _game.Game.analytics);
        ads.NotReady += () => _told.Add("AddLocalizedMessage " + AdsManager.NOT_READY_MESSAGE);
        return ads;
    }

    /// <summary>Starts both services; the primary advert of <see cref="Tag"/> and the secondary one load as asked.</summary>
    private void Start(bool primaryLoaded, bool secondaryReady, bool onlySecondary = false)
    {
        _ads = Make(new AdsSettings { onlySecondary = onlySecondary });
        _ads.Start();
        // The order matters: the primary's adverts are created by the Update after its
        // initialization, and PrimaryAd finds nothing to finish loading before that.
        _primary.CompleteInitialization();
        _ads.Update();
        _secondary.CompleteInitialization();
        if (primaryLoaded) PrimaryAd.FinishLoad();
        if (secondaryReady) _secondary.FinishLoad(Placement);
        // Drops what start-up logged, so that a test compares only the events its own requests
        // cause.
        _game.Analytics.Events.Clear();
    }

    /// <summary>
    /// Looks up the newest advert on each use, so after a reload it is the replacement. A test that
    /// needs the old one must keep it in a local first.
    /// </summary>
    private ScriptedRewardedAd PrimaryAd => _primary.Latest("desktop/" + Tag)!;

    private void Request(string tag = Tag) => _ads.ShowRewardedAd(tag, () => _rewards++);

    /// <summary>
    /// Flattens each event to its key and status, for example "ads_total start". An event without a
    /// status would make the lookup throw, so this also fails on events of another shape.
    /// </summary>
    private IEnumerable<string> AdEvents =>
        _game.Analytics.Events.Select(e => e.Key + " " + e.Properties!["status"]);

    /// <summary>
    /// The device ids and the pause setting must reach the primary before Initialize, which the
    /// exact call list enforces. The adverts then follow the order of GameTags, with one load
    /// request each.
    /// </summary>
    [Fact]
    public void Start_up_registers_test_devices_then_loads_every_placement_on_the_main_thread()
    {
        _ads = Make(new AdsSettings { testDeviceIds = ["0123456789abcdef0123456789abcdef"] });
        _ads.Start();
        Assert.Equal(["SetTestDeviceIds 0123456789abcdef0123456789abcdef", "SetAppPauseDuringFullScreenAds True", "Initialize"], _primary.Calls);
        Assert.Equal(["Initialize 5000001 True"], _secondary.Calls);

        _primary.CompleteInitialization();
        Assert.Empty(_primary.Ads); // not before the next frame
        _ads.Update();
        Assert.Equal(AdsSettings.GameTags.Select(t => "desktop/" + t), _primary.Ads.Select(a => a.AdUnitId));
        Assert.All(_primary.Ads, a => Assert.Equal(1, a.LoadRequests));

        // No Update follows here: the secondary requests its load directly from the initialization
        // callback.
        _secondary.CompleteInitialization();
        Assert.Equal("Load " + Placement, _secondary.Calls[^1]);
    }

    [Fact]
    public void Both_ready_shows_the_primary_and_rewards_on_the_main_thread_when_earned()
    {
        Start(primaryLoaded: true, secondaryReady: true);
        Request();
        Assert.Equal(1, PrimaryAd.Shows);
        Assert.DoesNotContain(_secondary.Calls, c => c.StartsWith("Show", StringComparison.Ordinal));
        Assert.Equal(["ads_REWARD_BONUS start", "ads_total start"], AdEvents);

        // Earning only queues the reward. The count stays 0 and the finished events are absent
        // until Update runs the queue.
        PrimaryAd.EarnReward();
        Assert.Equal(0, _rewards);
        _ads.Update();
        Assert.Equal(1, _rewards);
        Assert.Equal(["ads_REWARD_BONUS start", "ads_total start", "ads_REWARD_BONUS finished", "ads_total finished"], AdEvents);
        Assert.Empty(_told);
    }

    public enum Report { PrimaryTwice, SecondaryTwice, PrimaryThenSecondary, TwoShowsEachOnce }


    /// <summary>A reward reported more than once for one show runs its action once; each show has its own.</summary>
    [Theory]
    [InlineData(Report.PrimaryTwice, 1)]
    [InlineData(Report.SecondaryTwice, 1)]
    [InlineData(Report.PrimaryThenSecondary, 1)]
    [InlineData(Report.TwoShowsEachOnce, 2)]
    public void A_reward_runs_at_most_once_per_show(Report report, int rewards)
    {
        // The two cases that begin with a secondary show leave the primary unloaded, so that the
        // request falls through to the secondary.
        Start(primaryLoaded: report is Report.PrimaryTwice or Report.TwoShowsEachOnce, secondaryReady: true);
        Request();
        switch (report)
        {
            case Report.PrimaryTwice:
                PrimaryAd.EarnReward();
                PrimaryAd.EarnReward();
                break;
            case Report.SecondaryTwice:
                _secondary.CompleteShow(Placement, ShowCompletionState.COMPLETED);
                // Makes the placement ready again without a new request, so the second completion
                // belongs to no show and must find no action left to run.
                _secondary.FinishLoad(Placement);
                _secondary.CompleteShow(Placement, ShowCompletionState.COMPLETED);
                break;
            case Report.PrimaryThenSecondary:
                // The primary had no advert and kept the request's action; the secondary showed it. A stray
                // report from the primary afterwards pays nothing more.
                _secondary.CompleteShow(Placement, ShowCompletionState.COMPLETED);
                PrimaryAd.EarnReward();
                break;
            case Report.TwoShowsEachOnce:
                PrimaryAd.EarnReward();
                // Pays the first show before the second request. The final Update pays the second,
                // giving 2, where two reports for one show give 1.
                _ads.Update();
                Request();
                PrimaryAd.EarnReward();
                break;
        }
        // Runs whatever the primary's reports queued; without it the primary cases would still
        // count 0.
        _ads.Update();
        Assert.Equal(rewards, _rewards);
    }

    /// <summary>
    /// Closing alone pays nothing. The replacement appears on the Update after the close and has
    /// already been asked to load once.
    /// </summary>
    [Fact]
    public void Closing_a_primary_advert_loads_a_new_one_for_the_same_placement()
    {
        Start(primaryLoaded: true, secondaryReady: false);
        var first = PrimaryAd;
        Request();
        first.Close();
        _ads.Update();
        Assert.NotSame(first, PrimaryAd);
        Assert.Equal(1, PrimaryAd.LoadRequests);
        Assert.Equal(0, _rewards);

        first.EarnReward(); // a replaced advert is no longer listened to
        _ads.Update();
        Assert.Equal(0, _rewards);
    }

    /// <summary>
    /// Only COMPLETED pays and logs the finished pair, but all three endings must be followed by a
    /// new load, or the next request would find no secondary advert.
    /// </summary>
    [Theory]
    [InlineData(ShowCompletionState.COMPLETED, 1)]
    [InlineData(ShowCompletionState.SKIPPED, 0)]
    [InlineData(ShowCompletionState.UNKNOWN, 0)]
    public void Without_a_primary_advert_the_secondary_shows_and_reloads_however_it_ends(ShowCompletionState end, int rewards)
    {
        Start(primaryLoaded: false, secondaryReady: true);
        Request();
        Assert.Equal("Show " + Placement, _secondary.Calls[^1]);
        Assert.Equal(Tag, _ads.secondaryAdsManager.secondaryRewarded.tag);

        // A completion for a different placement must neither pay nor use up the waiting action,
        // since the real completion below still has to pay.
        _secondary.CompleteShow("other placement", ShowCompletionState.COMPLETED);
        Assert.Equal(0, _rewards);

        _secondary.CompleteShow(Placement, end);
        // Checked without an Update, because the secondary's completion runs the reward inside the
        // callback.
        Assert.Equal(rewards, _rewards);
        Assert.Equal("Load " + Placement, _secondary.Calls[^1]);
        var expected = new List<string> { "ads_REWARD_BONUS start", "ads_total start" };
        if (rewards > 0) expected.AddRange(["ads_REWARD_BONUS finished", "ads_total finished"]);
        Assert.Equal(expected, AdEvents);
    }

    [Fact]
    public void Neither_ready_says_video_not_ready_and_nothing_else()
    {
        Start(primaryLoaded: false, secondaryReady: false);
        Request();
        Assert.Equal(["AddLocalizedMessage videoNotReady"], _told);
        Assert.Empty(_game.Analytics.Events);
        Assert.Equal(0, PrimaryAd.Shows);
    }

    /// <summary>
    /// The failure leaves the load count at 1 after an Update, and the request then goes to the
    /// secondary as if the primary had never loaded.
    /// </summary>
    [Fact]
    public void A_failed_primary_load_is_not_retried_and_requests_fall_through()
    {
        Start(primaryLoaded: false, secondaryReady: true);
        PrimaryAd.FailLoad();
        _ads.Update();
        Assert.Equal(1, PrimaryAd.LoadRequests);
        Request();
        Assert.Equal("Show " + Placement, _secondary.Calls[^1]);
    }

    /// <summary>
    /// The primary is loaded in both rows, so its show count of 0 comes from the setting and not
    /// from a lack of adverts. With the secondary unready too, the player gets the not-ready
    /// message.
    /// </summary>
    [Theory]
    [InlineData(true, "Show " + Placement)]
    [InlineData(false, "AddLocalizedMessage videoNotReady")]
    public void Only_secondary_never_asks_the_primary_even_when_loaded(bool secondaryReady, string outcome)
    {
        Start(primaryLoaded: true, secondaryReady: secondaryReady, onlySecondary: true);
        Request();
        Assert.Equal(0, PrimaryAd.Shows);
        Assert.Contains(outcome, _secondary.Calls.Concat(_told));
    }

    [Fact]
    public void An_error_report_unreadies_the_secondary_advert()
    {
        Start(primaryLoaded: false, secondaryReady: true);
        // The advert was ready until this report, so the message below shows that an error
        // withdraws readiness.
        _secondary.ReportError();
        Request();
        Assert.Equal(["AddLocalizedMessage videoNotReady"], _told);
    }

    /// <summary>
    /// Both services are ready, yet an unknown tag gives no show, no event and no message. It is
    /// treated differently from a known tag without an advert, which does tell the player.
    /// </summary>
    [Fact]
    public void A_tag_without_a_placement_is_dropped_silently()
    {
        Start(primaryLoaded: true, secondaryReady: true);
        Request("NO_SUCH_TAG");
        Assert.Empty(_told);
        Assert.Empty(_game.Analytics.Events);
        Assert.Equal(0, PrimaryAd.Shows);
    }

    /// <summary>
    /// Both adverts are loaded, so only their order in the settings can decide which one is shown.
    /// </summary>
    [Fact]
    public void The_last_placement_with_the_tag_serves_it()
    {
        var settings = new AdsSettings
        {
            placements =
            [
                new PlacementSettings { tag = Tag, adUnitId = "first" },
                new PlacementSettings { tag = Tag, adUnitId = "second" },
            ],
        };
        _ads = Make(settings);
        _ads.Start();
        _primary.CompleteInitialization();
        _ads.Update();
        _primary.Latest("first")!.FinishLoad();
        _primary.Latest("second")!.FinishLoad();
        Request();
        Assert.Equal(0, _primary.Latest("first")!.Shows);
        Assert.Equal(1, _primary.Latest("second")!.Shows);
    }

    [Fact]
    public void A_failing_reward_action_is_logged_and_later_actions_still_run()
    {
        var sink = new MemoryLogSink();
        var queue = new MainThreadQueue(new Log(sink));
        var ran = new List<int>();
        queue.Enqueue(() => throw new InvalidOperationException("broken reward"));
        // The inner action is added while the queue drains and has to wait for the next Drain: the
        // first leaves [1], the second [1, 2]. An action that queues itself again therefore cannot
        // keep one Drain running forever.
        queue.Enqueue(() => { ran.Add(1); queue.Enqueue(() => ran.Add(2)); });
        queue.Drain();
        Assert.Equal([1], ran);
        queue.Drain();
        Assert.Equal([1, 2], ran);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("broken reward", StringComparison.Ordinal));
    }

    [Fact]
    public void Advert_events_go_to_the_analytics_the_manager_was_given_and_none_without()
    {
        Start(primaryLoaded: true, secondaryReady: false);
        Request();
        Assert.Contains("ads_" + Tag + " start", AdEvents);

        // Built without analytics but over the same primary. The first manager's events are
        // cleared just before the request, so an empty list speaks for this manager alone.
        var silent = new AdsManager(new AdsSettings(), _primary, _secondary, _game.Game.Log);
        silent.Start();
        _primary.CompleteInitialization();
        silent.Update();
        _primary.Latest("desktop/" + Tag)!.FinishLoad();
        _game.Analytics.Events.Clear();
        silent.ShowRewardedAd(Tag, () => _rewards++);
        Assert.Empty(_game.Analytics.Events);
    }

    [Fact]
    public void A_secondary_service_that_starts_at_once_loads_the_configured_placement()
    {
        var service = new InstantSecondary();
        Make(new AdsSettings(), service).Start();
        Assert.Equal([Placement], service.Loads);
    }

    /// <summary>
    /// Reports initialization from inside Initialize, so the manager must be ready for the callback
    /// before its own Start has returned.
    /// </summary>
    private sealed class InstantSecondary : ISecondaryAdService
    {
        public List<string> Loads { get; } = new();
        public void Initialize(string gameId, bool testMode, ISecondaryInitializationListener listener) => listener.OnInitializationComplete();
        public void Load(string placementId, ISecondaryLoadListener listener) => Loads.Add(placementId);
        public void Show(string placementId, ISecondaryShowListener listener) { }
    }
}
