using System.Globalization;
using System.Text.Json;

namespace Vestra.Game.Core;

/// <summary>
/// The root of the game model: owns the balance, the state and one manager per concern, and runs
/// the day turn. Build a game with <see cref="Create"/>; the host calls <see cref="Start"/> on the
/// first frame and <see cref="OnApplicationPause"/> / <see cref="OnApplicationQuit"/> to save.
/// </summary>
public sealed class Logic
{
    public const int SAVE_VERSION = 2;
    public const string REMINDER_TITLE = "A bonus is waiting for you!";
    public const string REMINDER_TEXT = "Come in and claim your daily bonus";
    /// <summary>Where an unreadable state document is kept (a number is added when taken).</summary>
    public const string UNREADABLE_SAVE_KEY = "data_v2_unreadable";

    public static Logic instance = null!;

    private readonly Balance balance;
    public bool isMakingTurn;
    public SaveData data = null!;
    public WalletManager walletManager = null!;
    public ProductsManager productsManager = null!;
    public StocksManager stocksManager = null!;
    public NewsManager newsManager = null!;
    public TradeManager tradeManager = null!;
    public EvolutionManager evolutionManager = null!;
    public MissionsManager missionsManager = null!;
    public BoostsManager boostsManager = null!;
    public event Action? ChangeProductEvent;
    public event Action? TurnEvent;
    /// <summary>
    /// A reward from a popup (the daily bonus, a rewarded advert) was booked; the host saves, so
    /// that closing the game right after does not lose it.
    /// </summary>
    public event Action? RewardBookedEvent;
    private readonly string saveKey;

    /// <summary>The platform services this game runs on.</summary>
    public readonly PlatformServices services;

    /// <summary>
    /// True when the stored state could not be read and a new game was started instead; the
    /// unreadable text is kept under <see cref="unreadableSaveKey"/>. The UI tells the player.
    /// </summary>
    public bool loadFailed;
    public string? unreadableSaveKey;

    /// <summary>The user interface the model calls; set by whoever builds the scene.</summary>
    public IGameUi ui
    {
        get => services.Ui;
        set => services.Ui = value;
    }

    /// <summary>Builds a whole fresh game over the services (analytics first, then the controller).</summary>
    public static Logic Create(PlatformServices services)
    {
        GameServices.Current = services;
        LegacySave.Loader.Preferences = services.LegacyPreferences;
        AnalyticsManager.Create(services);
        return new Logic(services);
    }

    private Logic(PlatformServices services)
    {
        this.services = services;
        saveKey = "data_v" + SAVE_VERSION.ToString(CultureInfo.InvariantCulture);
        instance = this;
        Reminder.RegisterNotificationChannel();
        balance = new Balance();
        LoadOrNewGame();
    }

    public Balance GetBalance() => balance;

    private IPreferences Prefs => services.Preferences;

    /// <summary>Obtains the state (stored, legacy or new) and builds the managers over it.</summary>
    public void LoadOrNewGame()
    {
        if (Prefs.HasKey(saveKey))
        {
            data = ReadStoredState(Prefs.GetString(saveKey)) ?? new SaveData().InitializeNewData(balance);
        }
        else
        {
            var oldSave = GetLegacySave();
            if (oldSave is null)
            {
                data = new SaveData().InitializeNewData(balance);
            }
            else
            {
                data = new SaveData();
                if (oldSave.products is null || oldSave.products.Count == 0)
                    data.InitializeNewData(balance);
                else if (ConvertLegacySave(oldSave))
                {
                    legacyConverted = _legacyMarkPending = true;
                    AnalyticsManager.instance.LogEvent("OldUser");
                }
                else
                    data = new SaveData().InitializeNewData(balance);
            }
        }

        walletManager = new WalletManager(data.wallet);
        tradeManager = new TradeManager(data);
        stocksManager = new StocksManager(balance, data);
        productsManager = new ProductsManager(data.products, balance);
        newsManager = new NewsManager(data.news, balance);
        evolutionManager = new EvolutionManager(data);
        missionsManager = new MissionsManager(data.missionsInvesting, data.missionsInside, data.missionsOrder,
            data.missionsCoinForMoney);
        boostsManager = new BoostsManager(data.boosts);
    }

    /// <summary>
    /// True when a previous version's save was found but could not be read or converted; a new
    /// game was started and the UI tells the player, as for an unreadable stored game.
    /// </summary>
    public bool legacyConversionFailed;

    /// <summary>True when this start converted a previous version's save into the state.</summary>
    public bool legacyConverted;
    /// <summary>The converted state has not been stored yet, so the conversion mark is not set yet.</summary>
    private bool _legacyMarkPending;

    /// <summary>
    /// The previous version's save, or null when there is none or it cannot be read. Nothing from
    /// reading it may stop the start: any exception is logged and the game starts without it.
    /// </summary>
    private LegacySave.Save? GetLegacySave()
    {
        try
        {
            if (services.LegacyConversionMarker.IsSet)
            {
                Log.Warning("The previous version's saved game was converted before; it is not read again, and a new game was started.");
                return null;
            }
            var save = LegacySave.Loader.GetSavedGame(out var unreadable);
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
    private bool ConvertLegacySave(LegacySave.Save oldSave)
    {
        string problem;
        try
        {
            data.CopyOldSaveValues(oldSave, balance);
            problem = data.Reconcile(balance) ?? data.FindProblem(balance);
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
            var state = SaveData.FromJson(text);
            problem = state.Reconcile(balance) ?? state.FindProblem(balance);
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

    /// <summary>First frame: reschedules the reminder and pushes the state to the UI.</summary>
    public void Start()
    {
        Reminder.Reschedule(false, REMINDER_TITLE, REMINDER_TEXT);
        ForceUpdateGUI();
    }

    public void ForceUpdateGUI()
    {
        ui.Initialize();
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
        evolutionManager.AddExp(EXP.empty, null);
        ui.TutorialInitialize();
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
    /// reason is returned. Null when the day was made.
    /// </summary>
    public TurnBlocker? MakeTurn()
    {
        if (GetTurnBlocker() is { } blocker) return blocker;
        isMakingTurn = true;
        try
        {
            RunTurn();
        }
        finally
        {
            isMakingTurn = false;
        }
        return null;
    }

    private void RunTurn()
    {
        PrefsManager.SaveMaxDoubleValue(PrefsManager.bestEfficiencyKey, walletManager.GetEfficiency());
        PrefsManager.SaveMaxDoubleValue(PrefsManager.bestEarnedKey, walletManager.GetOwnFundsForGraph() - Wallet.STARTUP_MONEY);
        GetStat().AddFunds(walletManager.GetOwnFundsForGraph());
        data.AddDay();
        newsManager.MakeOldNewsTurn();
        productsManager.MakeTurn();
        tradeManager.MakeTurn();
        walletManager.AddMoney(walletManager.GetDailyIncome(), false);
        walletManager.AddMoney(-walletManager.GetPayPerTurn(), false);
        missionsManager.MakeTurn(data.day > 100);
        boostsManager.MakeTurn();

        var analytics = AnalyticsManager.instance;
        if (ui.TutorialInProgress())
        {
            newsManager.RaiseChangeNewsEvent();
        }
        else
        {
            newsManager.AddNewNews();
            if (data.day == 25) ui.ShowDailyBonusPopup(true);
            if (data.day == 100) analytics.LogEvent("Day100");
        }

        if (walletManager.IsShortOfMoneyForTurn())
            analytics.LogEvent("TurnBlocker", "type", "no_money");
        if (!missionsManager.CanMakeTurn())
            analytics.LogEvent("TurnBlocker", "type", "has_mission_to_close");

        evolutionManager.AddExp(EXP.every_day, null);
        ChangeProductEvent?.Invoke();
        TurnEvent?.Invoke();
        ui.ShowRateGamePopup(false);

        // Sized for its eight members up front: growing it would allocate the map three times a turn.
        analytics.SetUserProperties(new OrderedDictionary<string, object>(8)
        {
            { "MoneyCurrent", walletManager.GetOwnFundsForGraph().ToString("0.00", CultureInfo.CurrentCulture) },
            { "IngotsCurrent", walletManager.GetIngots() },
            { "CoinsCurrent", walletManager.GetCoins() },
            { "StockNumber", stocksManager.GetCurrentDefStock().accessOrder },
            { "SlotAmount", tradeManager.GetOrderMaxSize() },
            { "OrderAmount", tradeManager.GetOrdersMaxNum() },
            { "LoanCurrent", walletManager.GetCredit() },
            { "TurnNumber", data.day },
        });
    }

    /// <summary>Writes the state under "data_v2"; a state without products is never written.</summary>
    /// <summary>Writes the state to the preferences; false (and the error logged) when they could not be saved.</summary>
    public bool SaveGame()
    {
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
            Prefs.Save();
            if (_legacyMarkPending) MarkLegacyConverted();
            return true;
        }
        catch (IOException e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>The converted legacy state is stored: the legacy save is never read again.</summary>
    private void MarkLegacyConverted()
    {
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
        data = new SaveData().InitializeNewData(balance);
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
