using System.Globalization;
using System.Text.Json;

namespace Vestra.Game.Core;

/// <summary>
/// The root of the game model: owns the balance, the state and one manager per concern, and runs
/// the day turn. Build a game with <see cref="Create"/>; the host calls <see cref="Start"/> on the
/// first frame and <see cref="OnApplicationPause"/> / <see cref="OnApplicationQuit"/> to save.
/// Every manager is given this game; none reaches another through a static. The game never calls the
/// interface: what the player is told is raised as <see cref="Happened"/>, and a day turn returns its
/// <see cref="TurnReport"/>.
/// </summary>
public sealed class TradingGame
{
    public const int SAVE_VERSION = 2;
    public const string REMINDER_TITLE = "A bonus is waiting for you!";
    public const string REMINDER_TEXT = "Come in and claim your daily bonus";
    /// <summary>Where an unreadable state document is kept (a number is added when taken).</summary>
    public const string UNREADABLE_SAVE_KEY = "data_v2_unreadable";

    private readonly Balance balance;
    public bool isMakingTurn;
    public SaveData data = null!;
    public WalletManager walletManager = null!;
    public ProductsManager productsManager = null!;
    public ExchangesManager exchangesManager = null!;
    public NewsManager newsManager = null!;
    public TradeManager tradeManager = null!;
    public UpgradeManager upgradeManager = null!;
    public MissionsManager missionsManager = null!;
    public BoostsManager boostsManager = null!;
    /// <summary>The record of closed trades and paid rewards.</summary>
    public TradeJournal journal = null!;
    /// <summary>The player's price alerts.</summary>
    public PriceAlerts priceAlerts = null!;
    public event Action? ChangeProductEvent;

    /// <summary>The game day; published when a day turn has ended (after every other change of that day).</summary>
    public Observable<int> Day { get; }
    /// <summary>
    /// A reward from a popup (the daily bonus, a rewarded advert) was booked, or a daily bonus was
    /// drawn; the host saves, so that closing the game right after neither loses it nor draws anew.
    /// </summary>
    public event Action? RewardBookedEvent;
    private readonly string saveKey;

    /// <summary>The preference key of the stored game, "data_v2" (for the tools that read it without a game).</summary>
    public static string StoredGameKey => "data_v" + SAVE_VERSION.ToString(CultureInfo.InvariantCulture);

    /// <summary>The platform services this game runs on.</summary>
    public readonly PlatformServices services;

    /// <summary>
    /// True when the stored state could not be read and a new game was started instead; the
    /// unreadable text is kept under <see cref="unreadableSaveKey"/>. The UI tells the player.
    /// </summary>
    public bool loadFailed;
    public string? unreadableSaveKey;

    /// <summary>The analytics of this game (it may outlive the game: a reset builds a new game over the same one).</summary>
    public readonly AnalyticsManager analytics;

    /// <summary>The best-ever results kept beside the state.</summary>
    public readonly BestRecords bestRecords;

    /// <summary>The daily reminder notification.</summary>
    public readonly Reminder reminder;

    /// <summary>When the player is asked to rate the game.</summary>
    public readonly RatingCountdown ratingCountdown;

    /// <summary>The uniform random source every rule of the game draws from.</summary>
    public IRandomSource Random => services.Random;

    /// <summary>The log of the platform services.</summary>
    public Log Log => services.Log;

    /// <summary>
    /// Set while the tutorial runs: the day turn then publishes no news and offers no daily bonus, and
    /// the daily bonus is never due.
    /// </summary>
    public bool tutorialRunning;

    /// <summary>Raised for everything the player is told about, as it happens (also during a day turn).</summary>
    public event Action<GameEvent>? Happened;

    private TurnReport? _turnReport;

    /// <summary>
    /// Builds a whole fresh game over the services. <paramref name="analytics"/> is the process's
    /// analytics manager, kept across resets; a new one over the services' client when null.
    /// </summary>
    public static TradingGame Create(PlatformServices services, AnalyticsManager? analytics = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        return new TradingGame(services, analytics ?? AnalyticsManager.For(services));
    }

    private TradingGame(PlatformServices services, AnalyticsManager analytics)
    {
        this.services = services;
        this.analytics = analytics;
        Day = new Observable<int>(() => data.GetDay());
        bestRecords = new BestRecords(services.Preferences);
        reminder = new Reminder(services);
        ratingCountdown = new RatingCountdown(services.Preferences);
        saveKey = "data_v" + SAVE_VERSION.ToString(CultureInfo.InvariantCulture);
        reminder.RegisterNotificationChannel();
        balance = new Balance();
        LoadOrNewGame();
    }

    /// <summary>Tells whoever listens (the interface) that <paramref name="e"/> happened; a running turn also reports it.</summary>
    public void Raise(GameEvent e)
    {
        _turnReport?.Add(e);
        Happened?.Invoke(e);
    }

    /// <summary>A news was published (added to the running news): a day turn's report lists it.</summary>
    internal void Published(NewsData news) => _turnReport?.AddNews(news);

    /// <summary>A mission was offered: a day turn's report lists it.</summary>
    internal void Offered(MissionData mission) => _turnReport?.AddMissionOffered(mission);

    public Balance GetBalance() => balance;

    private IPreferences Prefs => services.Preferences;

    /// <summary>Obtains the state (stored, legacy or new) and builds the managers over it.</summary>
    public void LoadOrNewGame()
    {
        if (Prefs.HasKey(saveKey))
        {
            data = ReadStoredState(Prefs.GetString(saveKey)) ?? new SaveData().InitializeNewData(balance, Random);
        }
        else
        {
            var oldSave = GetLegacySave();
            if (oldSave is null)
            {
                data = new SaveData().InitializeNewData(balance, Random);
            }
            else
            {
                data = new SaveData();
                if (oldSave.products is null || oldSave.products.Count == 0)
                    data.InitializeNewData(balance, Random);
                else if (ConvertLegacySave(oldSave))
                {
                    legacyConverted = _legacyMarkPending = true;
                    analytics.LogEvent("OldUser");
                }
                else
                    data = new SaveData().InitializeNewData(balance, Random);
            }
            // The converted state holds what it needs of the previous version's file.
            _legacy?.ReleaseFiles();
        }

        walletManager = new WalletManager(this, data.wallet);
        tradeManager = new TradeManager(this, data);
        exchangesManager = new ExchangesManager(this, balance, data);
        productsManager = new ProductsManager(this, data.products, balance);
        newsManager = new NewsManager(this, data.news, balance);
        upgradeManager = new UpgradeManager(this, data);
        missionsManager = new MissionsManager(this, data.missionsInvesting, data.missionsInside, data.missionsOrder,
            data.missionsCoinForMoney);
        boostsManager = new BoostsManager(this, data.boosts);
        journal = new TradeJournal(this, data);
        priceAlerts = new PriceAlerts(this, data);
        ClampCreditToItsLimit();
    }

    /// <summary>
    /// A stored or converted credit above what the credit line allows (the limit follows the upgrades,
    /// which the state may have lost) is cut to the limit, so the player cannot spend beyond it.
    /// </summary>
    private void ClampCreditToItsLimit()
    {
        var max = Math.Max(0, walletManager.GetMaxCredit());
        if (!(data.wallet.credit > max)) return;
        Log.Warning($"The saved game was repaired: the credit {data.wallet.credit.ToString(CultureInfo.InvariantCulture)} is above its limit {max.ToString(CultureInfo.InvariantCulture)}; it is cut to the limit.");
        data.wallet.credit = max;
    }

    /// <summary>The previous version's preferences (its saved game is converted on the first start).</summary>
    public Vestra.Game.Legacy.Loader Legacy => _legacy ??= new Vestra.Game.Legacy.Loader(services.LegacyPreferences, Log);

    private Vestra.Game.Legacy.Loader? _legacy;

    /// <summary>
    /// True when a previous version's save was found but could not be read or converted; a new
    /// game was started and the UI tells the player, as for an unreadable stored game.
    /// </summary>
    public bool legacyConversionFailed;

    /// <summary>True when this start converted a previous version's save into the state.</summary>
    public bool legacyConverted;
    /// <summary>
    /// The converted state has not been stored yet, so the conversion mark is not set yet. Cleared by
    /// the preferences' writer once the state is on disk (possibly on its own thread).
    /// </summary>
    private volatile bool _legacyMarkPending;

    /// <summary>
    /// The previous version's save, or null when there is none or it cannot be read. Nothing from
    /// reading it may stop the start: any exception is logged and the game starts without it.
    /// </summary>
    private Vestra.Game.Legacy.Save? GetLegacySave()
    {
        try
        {
            if (services.LegacyConversionMarker.IsSet)
            {
                Log.Warning("The previous version's saved game was converted before; it is not read again, and a new game was started.");
                return null;
            }
            var save = Legacy.GetSavedGame(out var unreadable);
            legacyConversionFailed = unreadable;
            return save;
        }
        catch (Exception e)
        {
            Log.Error($"The previous version's saved game could not be read ({e.GetType().Name}: {e.Message}); a new game was started.");
            legacyConversionFailed = true;
            return null;
        }
    }

    /// <summary>
    /// Fills <see cref="data"/> from the previous version's save and reconciles it record by record
    /// like a stored game. Only a save that converts to no game at all (or that throws while being
    /// converted) is logged and left where it is; the caller then starts a new game.
    /// </summary>
    private bool ConvertLegacySave(Vestra.Game.Legacy.Save oldSave)
    {
        string problem;
        try
        {
            data.CopyOldSaveValues(oldSave, this);
            problem = data.ReconcileAndCheck(balance, Random, Log);
        }
        catch (Exception e)
        {
            problem = $"{e.GetType().Name}: {e.Message}";
        }
        if (problem.Length == 0) return true;
        Log.Error($"The previous version's saved game could not be converted ({problem}); a new game was started.");
        legacyConversionFailed = true;
        return false;
    }

    /// <summary>
    /// Parses the stored document and reconciles it record by record (<see cref="SaveData.Reconcile"/>).
    /// Only a text that is not a game at all (not JSON, no products) is kept under another key,
    /// logged and flagged; the caller then starts a new game.
    /// </summary>
    private SaveData? ReadStoredState(string text)
    {
        string problem;
        try
        {
            // A value of the wrong type takes its new-game value (the template's own random source
            // leaves the game's draws as they were).
            var state = SaveData.FromJson(text, () => new SaveData().InitializeNewData(balance, new SeededRandom(SAVE_VERSION)), Log);
            problem = state.ReconcileAndCheck(balance, Random, Log);
            if (problem.Length == 0) return state;
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }

        unreadableSaveKey = UNREADABLE_SAVE_KEY;
        for (var n = 2; Prefs.HasKey(unreadableSaveKey); n++)
            unreadableSaveKey = UNREADABLE_SAVE_KEY + "_" + n.ToString(CultureInfo.InvariantCulture);
        Prefs.SetString(unreadableSaveKey, text);
        loadFailed = true;
        // The reason may quote a key of any length from the text; the log line stays readable.
        if (problem.Length > 300) problem = problem[..300] + "…";
        Log.Error($"The saved game could not be read ({problem}); a new game was started and the saved text is kept under \"{unreadableSaveKey}\".");
        return null;
    }

    /// <summary>First frame: reschedules the reminder and raises every state event once, so views built before fill themselves.</summary>
    public void Start()
    {
        reminder.Reschedule(false, REMINDER_TITLE, REMINDER_TEXT);
        RaiseStateEvents();
    }

    /// <summary>Raises every state event once (money, products, news, orders, options, missions, experience).</summary>
    public void RaiseStateEvents()
    {
        walletManager.AddMoney(0, false);
        walletManager.AddCoins(0);
        walletManager.AddIngots(0);
        walletManager.RaiseChangeAvailableMoney();
        ChangeProductEvent?.Invoke();
        newsManager.RaiseChangeNewsEvent();
        foreach (var productKey in balance.GetDefProducts().Keys)
        {
            tradeManager.RaiseOrderChangedEvent(productKey, tradeManager.GetOrder(productKey) is not null);
            tradeManager.RaiseOptionChangedEvent(productKey, tradeManager.GetOption(productKey) is not null);
        }
        missionsManager.ForceUpdate();
        upgradeManager.AddExp(EXP.empty, null);
    }

    /// <summary>
    /// Why the day turn cannot run now, or null when it can: a turn already running, then a mission
    /// that waits to be closed, then money that does not cover the day's costs (equal amounts do not
    /// block). The turn button, the tutorial and the simulator all ask this.
    /// </summary>
    public TurnBlocker? GetTurnBlocker()
    {
        if (isMakingTurn) return new TurnBlocker(TurnBlockReason.TurnRunning);
        if (missionsManager.GetFirstBlockedMission() is { } mission)
            return new TurnBlocker(TurnBlockReason.MissionToClose, mission);
        if (walletManager.IsShortOfMoneyForTurn())
            return new TurnBlocker(TurnBlockReason.NoMoney, null, walletManager.GetMoneyBlockerOffer());
        return null;
    }

    /// <summary>
    /// Runs one day turn, unless <see cref="GetTurnBlocker"/> holds: then nothing changes and the
    /// report only carries the reason (<see cref="TurnReport.Blocker"/>). The report of a day that was
    /// made lists what the turn did: options settled, missions graded, levels reached, news added,
    /// whether the daily bonus is due, and every notify line, in order.
    /// </summary>
    public TurnReport MakeTurn()
    {
        var report = new TurnReport { Day = data.day };
        if (GetTurnBlocker() is { } blocker)
        {
            report.Blocker = blocker;
            Raise(new TurnRefused(blocker));
            return report;
        }
        isMakingTurn = true;
        _turnReport = report;
        try
        {
            RunTurn();
            report.Day = data.day;
        }
        finally
        {
            _turnReport = null;
            isMakingTurn = false;
        }
        return report;
    }

    private void RunTurn()
    {
        bestRecords.SaveMax(BestRecords.bestEfficiencyKey, walletManager.GetEfficiency());
        bestRecords.SaveMax(BestRecords.bestEarnedKey, walletManager.GetOwnFundsForGraph() - Wallet.STARTUP_MONEY);
        GetStat().AddFunds(walletManager.GetOwnFundsForGraph());
        data.AddDay();
        newsManager.MakeOldNewsTurn();
        productsManager.MakeTurn();
        tradeManager.MakeTurn();
        priceAlerts.MakeTurn();
        walletManager.AddMoney(walletManager.GetDailyIncome(), false);
        walletManager.AddMoney(-walletManager.GetPayPerTurn(), false);
        missionsManager.MakeTurn(data.day > MissionsManager.FirstMissionDay);
        boostsManager.MakeTurn();

        if (tutorialRunning)
        {
            newsManager.RaiseChangeNewsEvent();
        }
        else
        {
            newsManager.AddNewNews();
            if (data.day == 25) Raise(new DailyBonusDue(true));
            if (data.day == 100) analytics.LogEvent("Day100");
        }

        if (walletManager.IsShortOfMoneyForTurn())
            analytics.LogEvent("TurnBlocker", "type", "no_money");
        if (!missionsManager.CanMakeTurn())
            analytics.LogEvent("TurnBlocker", "type", "has_mission_to_close");

        upgradeManager.AddExp(EXP.every_day, null);
        ChangeProductEvent?.Invoke();
        Day.Publish();
        Raise(RateGameDue.Countdown);

        // Nothing to build for a client that throws it away (the simulator's, the benchmarks').
        if (!analytics.Sends) return;
        // Sized for its eight members up front: growing it would allocate the map three times a turn.
        analytics.SetUserProperties(new OrderedDictionary<string, object>(8)
        {
            { "MoneyCurrent", walletManager.GetOwnFundsForGraph().ToString("0.00", CultureInfo.CurrentCulture) },
            { "IngotsCurrent", walletManager.GetIngots() },
            { "CoinsCurrent", walletManager.GetCoins() },
            { "StockNumber", exchangesManager.GetCurrentDefExchange().accessOrder },
            { "SlotAmount", tradeManager.GetOrderMaxSize() },
            { "OrderAmount", tradeManager.GetOrdersMaxNum() },
            { "LoanCurrent", walletManager.GetCredit() },
            { "TurnNumber", data.day },
        });
    }

    /// <summary>Writes the state to the preferences; false (and the error logged) when they could not be saved.</summary>
    public bool SaveGame()
    {
        bestRecords.Flush();
        if (data.products.Count == 0) return true;
        string text;
        try
        {
            text = data.ToJson();
        }
        catch (ArgumentException e)
        {
            // The JSON writer refuses NaN and infinity. The stored game stays as it was rather
            // than being replaced by a state that could not be read back.
            Log.Error($"The game could not be saved: it holds a value that is not a number ({e.Message}).");
            return false;
        }
        Prefs.SetString(saveKey, text);
        try
        {
            // The mark is set only once the converted game is on disk: a save that fails (a full disk)
            // leaves the legacy save to be converted again at the next start.
            if (_legacyMarkPending) Prefs.Save(MarkLegacyConverted);
            else Prefs.Save();
            return true;
        }
        catch (IOException e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>The converted legacy state is on disk: the legacy save is never read again.</summary>
    private void MarkLegacyConverted()
    {
        if (!_legacyMarkPending) return;
        try
        {
            services.LegacyConversionMarker.Set();
            _legacyMarkPending = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next save tries again; meanwhile the stored game keeps the legacy save unread.
            Log.Warning($"The mark of the legacy conversion could not be written: {e.Message}");
        }
    }

    /// <summary>Replaces the state by a new game's and writes it; the caller reloads the scene.</summary>
    public void ResetGame()
    {
        data = new SaveData().InitializeNewData(balance, Random);
        SaveGame();
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused) SaveGame();
    }

    public void OnApplicationQuit() => SaveGame();

    /// <summary>Announces a booked reward (<see cref="RewardBookedEvent"/>).</summary>
    public void RewardBooked() => RewardBookedEvent?.Invoke();

    public StatisticsData GetStat() => data.GetStatistics();

    public int GetDay() => data.GetDay();
}
