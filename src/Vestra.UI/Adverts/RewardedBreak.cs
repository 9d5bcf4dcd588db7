using System.Globalization;
using System.Numerics;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Adverts;

/// <summary>
/// The desktop stand-in for both rewarded-advert services: a "rewarded break" that covers the
/// window with a full-screen card for <see cref="AdsSettings.breakSeconds"/>, with a countdown,
/// a skip button at its top and, once the reward is earned, a close button at its foot. Watching to the end earns the reward; skipping earns nothing. There is no
/// network behind it, so a load always finds an advert at once: an advert is ready whenever no card
/// is showing. (The paths where no advert is ready are exercised with the scripted services.)
///
/// Everything runs on the root's frame: the card counts down in its updates. The card lives in <see cref="UiRoot.Overlay"/>, above every screen and popup.
/// </summary>
public sealed class RewardedBreak : IPrimaryAdService, ISecondaryAdService
{
    public const string CardName = "RewardedBreak";
    /// <summary>The close button: it appears, away from the skip button, once the reward is earned.</summary>
    public const string ButtonName = "RewardedBreakButton";
    /// <summary>The skip button, at the card's top right while the advert runs.</summary>
    public const string SkipButtonName = "RewardedBreakSkip";
    public const string CountdownName = "RewardedBreakCountdown";

    /// <summary>Keys go to the card before anything else while it shows.</summary>
    public const int KeyPriority = 5000;

    private static readonly Dictionary<string, string> EnglishTexts = new()
    {
        ["adBreakTitle"] = "Advert break",
        ["adBreakTestMode"] = "Test advert",
        ["adBreakCountdown"] = "Reward in {0} s",
        ["adBreakRewardEarned"] = "Reward earned!",
        ["adBreakSkip"] = "Skip (no reward)",
        ["adBreakClose"] = "Close",
        ["adBreakSkipNote"] = "Skipping gives no reward",
    };

    private readonly UiRoot _root;
    private readonly AdsSettings _settings;
    private readonly ILocalization? _localization;
    private readonly HashSet<string> _filledPlacements = new();
    private bool _testMode;

    public RewardedBreak(UiRoot root, AdsSettings settings, ILocalization? localization = null)
    {
        _root = root ?? throw new ArgumentNullException(nameof(root));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _localization = localization;
        _testMode = settings.testMode;
    }

    /// <summary>Whether a break card (of this or another instance on the same root) covers the window now.</summary>
    public bool IsShowing
    {
        get
        {
            foreach (var child in _root.Overlay.Children)
                if (child is BreakCard { IsDestroyed: false }) return true;
            return false;
        }
    }

    /// <summary>The test devices the primary side was given (the desktop serves every device alike).</summary>
    public IReadOnlyList<string> TestDeviceIds { get; private set; } = Array.Empty<string>();

    // ---- primary service ------------------------------------------------------------------

    public void SetTestDeviceIds(IReadOnlyList<string> deviceIds) => TestDeviceIds = deviceIds.ToArray();

    public void SetAppPauseDuringFullScreenAds(bool pause) { }

    public void Initialize(Action onComplete) => onComplete();

    public IPrimaryRewardedAd CreateRewardedAd(string adUnitId) => new BreakAd(this, adUnitId);

    // ---- secondary service ----------------------------------------------------------------

    public void Initialize(string gameId, bool testMode, ISecondaryInitializationListener listener)
    {
        _testMode |= testMode;
        if (string.IsNullOrWhiteSpace(gameId)) listener.OnInitializationFailed("no game identifier");
        else listener.OnInitializationComplete();
    }

    public void Load(string placementId, ISecondaryLoadListener listener)
    {
        _filledPlacements.Add(placementId);
        listener.OnAdLoaded(placementId);
    }

    public void Show(string placementId, ISecondaryShowListener listener)
    {
        if (!_filledPlacements.Contains(placementId) || IsShowing)
        {
            listener.OnShowFailure(placementId, IsShowing ? "another advert is showing" : "not loaded");
            return;
        }
        _filledPlacements.Remove(placementId);
        listener.OnShowStart(placementId);
        OpenCard(onRewardEarned: null, onClosed: earned =>
            listener.OnShowComplete(placementId, earned ? ShowCompletionState.COMPLETED : ShowCompletionState.SKIPPED));
    }

    // ---- shared ---------------------------------------------------------------------------

    private void OpenCard(Action? onRewardEarned, Action<bool> onClosed)
    {
        var card = _root.Overlay.Add(new BreakCard(this, _settings.breakSeconds, onRewardEarned, onClosed));
        card.BringToFront();
    }

    private string Text(string key, params object?[] args)
    {
        if (_localization is not null && _localization.HasKey(key)) return _localization.Translate(key, args);
        var text = EnglishTexts.GetValueOrDefault(key, key);
        return args.Length == 0 ? text : string.Format(CultureInfo.InvariantCulture, text, args);
    }

    /// <summary>One advert of the primary side: loads at once, shows the card once.</summary>
    private sealed class BreakAd(RewardedBreak owner, string adUnitId) : IPrimaryRewardedAd
    {
        private bool _loaded;

        public string AdUnitId { get; } = adUnitId;

        public event Action? Loaded;
        /// <summary>Never raised: a load always finds an advert.</summary>
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Opening;
        public event Action<string>? FailedToShow;
        public event Action? UserEarnedReward;
        public event Action? Closed;

        public void Load()
        {
            if (_loaded) return;
            _loaded = true;
            Loaded?.Invoke();
        }

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            if (!_loaded || owner.IsShowing)
            {
                FailedToShow?.Invoke(_loaded ? "another advert is showing" : "not loaded");
                return;
            }
            _loaded = false;
            Opening?.Invoke();
            owner.OpenCard(() => UserEarnedReward?.Invoke(), _ => Closed?.Invoke());
        }
    }

    /// <summary>The full-screen card: counts down, then pays; its button skips before and closes after.</summary>
    private sealed class BreakCard : Panel
    {
        private readonly RewardedBreak _owner;
        private readonly float _seconds;
        private readonly Action? _onRewardEarned;
        private readonly Action<bool> _onClosed;
        private readonly Label _countdown;
        private readonly Label _note;
        private readonly Panel _progress;
        private readonly Button _button;
        private readonly Button _skip;
        private readonly Label? _badgeText;
        private IDisposable? _keys;
        private float _elapsed;
        private int _shownSeconds = -1;
        private bool _earned;
        private bool _closed;

        private readonly Panel _card;

        /// <summary>The card keeps a margin at each side of a canvas narrower than it (a large interface size in a narrow window).</summary>
        protected internal override void PerformLayout(Vector2 size) =>
            _card.Place(Anchor.Center, new Vector2(Math.Clamp(size.X - 2 * PopupController.SideMargin, 1f, 900f), 1180));

        public BreakCard(RewardedBreak owner, float seconds, Action? onRewardEarned, Action<bool> onClosed)
            : base(PanelStyle.Background, CardName)
        {
            _owner = owner;
            _seconds = seconds;
            _onRewardEarned = onRewardEarned;
            _onClosed = onClosed;
            Stretch();
            IsModal = true;

            var card = _card = Add(new Panel(PanelStyle.Popup, "RewardedBreakCard"));
            card.Place(Anchor.Center, new Vector2(900, 1180));

            var title = card.Add(new Label(owner.Text("adBreakTitle"), "RewardedBreakTitle")
            {
                Align = TextAlign.Center, Weight = FontWeight.Bold, FontSize = 56,
            });
            // Under the skip button's row, so a long title or skip text never runs into the other.
            title.StretchHorizontally(100, 76, 40, 40);

            if (owner._testMode)
            {
                var badge = card.Add(new Panel(PanelStyle.Middle, "RewardedBreakTestBadge") { CornerRadius = 24 });
                badge.Place(Anchor.TopCenter, new Vector2(360, 56), new Vector2(0, 188));
                _badgeText = badge.Add(new Label(owner.Text("adBreakTestMode")) { Align = TextAlign.Center, Weight = FontWeight.Bold, FontSize = 32 });
                _badgeText.Stretch();
            }

            var screen = card.Add(new Panel(PanelStyle.Accent, "RewardedBreakScreen") { CornerRadius = 32 });
            // The screen and the progress track keep the card's side margins when the card is narrowed.
            screen.StretchHorizontally(260, 440, 60, 60);
            _countdown = screen.Add(new Label("", CountdownName) { Align = TextAlign.Center, Weight = FontWeight.Bold, FontSize = 64 });
            _countdown.Stretch(24, 0, 24, 0);

            var track = card.Add(new Panel(PanelStyle.Raised, "RewardedBreakTrack") { CornerRadius = 12 });
            track.StretchHorizontally(740, 24, 60, 60);
            _progress = track.Add(new Panel(PanelStyle.Up, "RewardedBreakProgress") { CornerRadius = 12, FillAmount = 0f });
            _progress.Stretch();

            _note = card.Add(new Label(owner.Text("adBreakSkipNote"), "RewardedBreakNote") { Align = TextAlign.Center, FontSize = 34 });
            _note.StretchHorizontally(800, 60, 40, 40);

            // Skip and Close stand apart, so that a click meant for one never lands on the other; Close
            // only appears once the reward is earned, where nothing stood before.
            _skip = card.Add(new Button(owner.Text("adBreakSkip"), ButtonStyle.Ghost, SkipButtonName));
            _skip.Place(Anchor.TopRight, new Vector2(360, 72), new Vector2(-30, 24));
            _skip.Clicked += Finish;
            _button = card.Add(new Button(owner.Text("adBreakClose"), ButtonStyle.Primary, ButtonName) { Visible = false });
            _button.Place(Anchor.BottomCenter, new Vector2(600, 120), new Vector2(0, -70));
            _button.Clicked += Finish;

            ShowRemaining();
        }

        protected override void OnAttached()
        {
            // Dark text on the bright badge, in the root's theme.
            if (_badgeText is not null) _badgeText.Color = Root!.Theme.Background;
            _keys ??= Root!.AddKeyHandler(key =>
            {
                if (key.Key == UiKey.Escape) Finish();
                return true; // the break is modal: no key reaches the game under it
            }, KeyPriority);
        }

        protected override void OnUpdate(float deltaSeconds)
        {
            if (_earned || _closed) return;
            _elapsed += Math.Max(0f, deltaSeconds);
            Root?.RequestAnimationFrame();
            if (_elapsed + 1e-4f < _seconds)
            {
                ShowRemaining();
                return;
            }
            _earned = true;
            _progress.FillAmount = 1f;
            _countdown.Text = _owner.Text("adBreakRewardEarned");
            _note.Visible = false;
            _skip.Visible = false;
            _button.Visible = true;
            _onRewardEarned?.Invoke();
        }

        private void ShowRemaining()
        {
            var left = Math.Max(1, (int)MathF.Ceiling(MathF.Max(0f, _seconds - _elapsed) - 1e-4f));
            // The text changes once a second; no new string on the frames between.
            if (left != _shownSeconds)
            {
                _shownSeconds = left;
                _countdown.Text = _owner.Text("adBreakCountdown", left);
            }
            _progress.FillAmount = _seconds <= 0 ? 1f : Math.Clamp(_elapsed / _seconds, 0f, 1f);
        }

        private void Finish()
        {
            if (_closed) return;
            _closed = true;
            _keys?.Dispose();
            _keys = null;
            Destroy();
            _onClosed(_earned);
        }

        protected override void OnDestroyed()
        {
            _keys?.Dispose();
            _keys = null;
            base.OnDestroyed();
            // Taken away by someone else (the overlay cleared): the show ends as interrupted.
            if (_closed) return;
            _closed = true;
            _onClosed(_earned);
        }
    }
}
