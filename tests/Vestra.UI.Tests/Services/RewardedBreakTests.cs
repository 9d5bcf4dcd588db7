/*
 * Drives a real AdsManager over the desktop RewardedBreak in a headless UI and checks when the
 * card shows, when the reward is paid and when a request is refused. Start builds the break and
 * the manager and lets start-up finish; Request then asks for an advert with a callback that
 * raises _rewards. Time moves only through _host.Step, while Run also calls _ads.Update so the
 * manager can finish its side of the frame. A test has to set _ads before it calls Run or Request.
 * Outcomes are read from the card's nodes, _rewards, _told and the recorded analytics events.
 */
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Adverts;

namespace Vestra.UI.Tests.Services;

/// <summary>The desktop advert break under the real advert manager, driven frame by frame.</summary>
public sealed class RewardedBreakTests
{
    private const string Tag = "REWARD_BONUS";

    private readonly PlatformServices _services = PlatformServices.ForTests();
    private readonly UiRoot _root = new();
    private readonly HeadlessHost _host;
    private AdsManager _ads = null!;
    private int _rewards;

    public RewardedBreakTests()
    {
        _host = new HeadlessHost(_root);
        _analytics = new AnalyticsManager(_services.Analytics, _services);
    }

    private readonly AnalyticsManager _analytics;

    /// <summary>What the advert manager told the player.</summary>
    private readonly List<string> _told = new();

    private AdsManager Make(AdsSettings settings, RewardedBreak adBreak)
    {
        // The same break is passed for both advert arguments, so one card serves whichever side
        // the onlySecondary setting selects.
        var ads = new AdsManager(settings, adBreak, adBreak, _services.Log, _analytics);
        ads.NotReady += () => _told.Add("AddLocalizedMessage " + AdsManager.NOT_READY_MESSAGE);
        return ads;
    }

    /// <summary>
    /// The cast holds because ForTests supplies a recording client; it reads back what the manager
    /// logged through _analytics.
    /// </summary>
    private RecordingAnalyticsClient Analytics => (RecordingAnalyticsClient)_services.Analytics;

    private void Start(bool onlySecondary = false)
    {
        var settings = new AdsSettings { breakSeconds = 5f, onlySecondary = onlySecondary };
        var adBreak = new RewardedBreak(_root, settings);
        _ads = Make(settings, adBreak);
        _ads.Start();
        // The primary side's start-up is handed to the frame, as a real service's would be.
        Run(_host.FrameSeconds);
    }

    /// <summary>What the game scene does each frame: the UI, then the advert manager's main-thread work.</summary>
    private void Run(float seconds)
    {
        // Time is rounded up to whole frames. The 1e-4 margin keeps float rounding in t from
        // adding an extra frame when seconds is an exact number of frames.
        for (var t = 0f; t < seconds - 1e-4f; t += _host.FrameSeconds)
        {
            _host.Step(_host.FrameSeconds);
            _ads.Update();
        }
    }

    private void Request() => _ads.ShowRewardedAd(Tag, () => _rewards++);

    /// <summary>
    /// False both when the card is missing from the tree and when it, or a node above it, is
    /// hidden.
    /// </summary>
    private bool CardShown => _root.Find(RewardedBreak.CardName) is { IsVisibleInHierarchy: true };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Watching_to_the_end_pays_once_and_the_next_advert_loads(bool onlySecondary)
    {
        Start(onlySecondary: onlySecondary);
        Request();
        // A single step without _ads.Update has to be enough to bring the card up, with the
        // countdown still reading the full 5 s.
        _host.Step(_host.FrameSeconds);
        Assert.True(CardShown);
        Assert.True(_host.HasText("Reward in 5 s"));
        Assert.True(_host.HasText("Skip (no reward)"));
        Assert.False(_host.Root.Find(RewardedBreak.ButtonName)!.Visible);

        Run(2f);
        Assert.True(_host.HasText("Reward in 3 s"));
        Assert.Equal(0, _rewards);

        // 2 s + 3.1 s goes just past the 5 s break, so the countdown is over however the frames
        // fall.
        Run(3.1f);
        Assert.True(_host.HasText("Reward earned!"));
        // Close appears where Skip never stood; Skip is gone.
        var skip = _host.Root.Find(RewardedBreak.SkipButtonName)!;
        var close = _host.Root.Find(RewardedBreak.ButtonName)!;
        Assert.False(skip.Visible);
        Assert.True(skip.WorldRect.Bottom <= close.WorldRect.Y, "Skip and Close overlap");
        _host.Click(RewardedBreak.ButtonName);
        // The reward is counted after Close and a few updates, so this checks the total for the
        // whole advert: one, not one at the end and another on closing.
        Run(0.1f);
        Assert.False(CardShown);
        Assert.Equal(1, _rewards);
        Assert.Contains(("ads_total", "finished"), Analytics.Events.Select(e => (e.Key, (string)e.Properties!["status"])));

        Request(); // the next advert is ready at once
        _host.Step(_host.FrameSeconds);
        Assert.True(CardShown);
    }

    [Fact]
    public void Skipping_earns_nothing_and_escape_skips_too()
    {
        Start();
        Request();
        Run(2f);
        _host.Click(RewardedBreak.SkipButtonName);
        Run(0.1f);
        Assert.False(CardShown);

        Request(); // ready again right after the close
        Run(1f);
        Assert.True(CardShown);
        _host.Key(UiKey.Escape);
        // Six seconds is longer than the whole break, so a countdown that kept running after
        // Escape would show up as a paid reward.
        Run(6f);
        Assert.False(CardShown);
        Assert.Equal(0, _rewards);
        Assert.DoesNotContain(Analytics.Events, e => (string)e.Properties!["status"] == "finished");
    }

    [Fact]
    public void The_card_covers_the_screen_and_takes_every_click()
    {
        var under = _root.Canvas.Add(new Button("Under", ButtonStyle.Primary, "Under"));
        under.Stretch();
        var clicks = 0;
        under.Clicked += () => clicks++;
        Start();
        Request();
        _host.Step(_host.FrameSeconds);
        // Click by name refuses a covered node, which proves the cover. ClickAt sends a real press
        // near the screen corner, which proves that the press is swallowed too.
        Assert.Throws<InvalidOperationException>(() => _host.Click("Under"));
        _host.ClickAt(new System.Numerics.Vector2(20, 20));
        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_advert_is_ready_whenever_no_card_shows(bool onlySecondary)
    {
        Start(onlySecondary: onlySecondary);
        // Repeated rounds catch an advert that is not reloaded after a close: the next request
        // comes straight after a single step and update.
        for (var i = 0; i < 20; i++)
        {
            Request();
            _host.Step(_host.FrameSeconds);
            Assert.True(CardShown, $"request {i} found no advert");
            // The card comes up under the pointer that closed the last one: it takes a press after a moment.
            _host.Step(Vestra.UI.Toolkit.UiRoot.AppearGuardSeconds);
            _host.Click(RewardedBreak.SkipButtonName);
            _host.Step(_host.FrameSeconds);
            _ads.Update();
            Assert.False(CardShown);
        }
        // NotReady was not raised in any round, so the player was never told to wait.
        Assert.Empty(_told);
    }

    [Fact]
    public void A_second_show_while_the_card_is_up_is_refused()
    {
        Start();
        // A second break over the same root, so the refusal has to work across separate
        // RewardedBreak objects and not only within one.
        var adBreak = new RewardedBreak(_root, new AdsSettings());
        var ad = adBreak.CreateRewardedAd("x");
        var failures = new List<string>();
        ad.FailedToShow += failures.Add;
        ad.Load();
        _host.Step(_host.FrameSeconds);
        Request();
        // No frame runs between this call and the assert, so FailedToShow has to be raised inside
        // Show itself.
        ad.Show();
        Assert.Equal(["another advert is showing"], failures);
    }

    [Fact]
    public void A_secondary_without_a_game_id_never_becomes_ready()
    {
        var settings = new AdsSettings { onlySecondary = true, secondaryGameId = "" };
        var adBreak = new RewardedBreak(_root, settings);
        _ads = Make(settings, adBreak);
        _ads.Start();
        // A full second of frames gives start-up time to finish, so the refusal below is not just
        // a request made too early.
        Run(1f);
        Request();
        Assert.Equal(["AddLocalizedMessage videoNotReady"], _told);
    }

    [Theory]
    [InlineData("en", 1280, 720, 1f)]
    [InlineData("ru", 540, 960, 1.5f)] // the narrowest card, the longest texts
    public void The_card_keeps_its_parts_inside_it_and_the_skip_button_clear_of_the_title(string language, int w, int h, float size)
    {
        // The window is set before the break is built, so the card is laid out for this size and
        // text scale.
        _host.SetWindow(w, h, size);
        var localization = new LocalizationService(new MemoryPreferences(), language);
        var adBreak = new RewardedBreak(_root, new AdsSettings { breakSeconds = 5f }, localization);
        var ad = adBreak.CreateRewardedAd("x");
        ad.Load();
        ad.Show();
        _host.Step(_host.FrameSeconds);

        var card = _root.Find("RewardedBreakCard")!.WorldRect;
        Assert.InRange(card.X, 0f, card.Right);
        Assert.InRange(card.Right, card.X, _root.CanvasSize.X);
        // Only the left and right edges are compared with the card, with half a unit allowed for
        // rounding.
        foreach (var part in new[] { "RewardedBreakTitle", "RewardedBreakScreen", "RewardedBreakTrack", "RewardedBreakNote", RewardedBreak.SkipButtonName })
        {
            var box = _root.Find(part)!.WorldRect;
            Assert.True(box.X >= card.X - 0.5f && box.Right <= card.Right + 0.5f, $"{part} {box} outside the card {card}");
        }
        var title = _root.Find("RewardedBreakTitle")!.WorldRect;
        var skip = _root.Find(RewardedBreak.SkipButtonName)!.WorldRect;
        var overlap = title.Intersect(skip);
        // Both sides of the intersection must be positive to count as an overlap, so boxes that
        // merely touch pass.
        Assert.False(overlap.Width > 0 && overlap.Height > 0, $"the title {title} runs under the skip button {skip}");
    }
}
