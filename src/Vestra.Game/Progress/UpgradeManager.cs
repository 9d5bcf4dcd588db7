using System.Globalization;

namespace Vestra.Game.Progress;

/// <summary>
/// Experience with the levels it gives, and the upgrade levels ("evolutions") bought with coins.
/// Every experience award goes through <see cref="AddExp"/>; every rule that an upgrade changes
/// reads the upgrade's current value through <see cref="GetValue(UpgradeType)"/>.
/// </summary>
public sealed partial class UpgradeManager
{
    /// <summary>The notify-panel message of a level-up; {0} is the new level.</summary>
    public const string NEW_LEVEL_MESSAGE = "newExpLevel";

    private readonly SaveData _data;
    private readonly Dictionary<UpgradeType, UpgradeData> _items = new();

    /// <summary>Value of one level of each kind, in the order of <see cref="UpgradeType"/>.</summary>
    private static readonly float[] STEPS =
    {
        0.05f, -0.15f, -0.1f, -0.1f, -0.15f, -0.1f, 0.1f, -0.1f, -0.1f, -0.15f, 0.15f, 0.1f, -0.1f, -0.15f, 0.15f, 0.15f, 0.15f,
    };

    /// <summary>
    /// Total experience at which each level ends, index = level, grown on demand. The curve is a
    /// running single-precision sum, so each value needs the one before it.
    /// </summary>
    private readonly List<long> _expByLevel = new() { 0, 500 };

    /// <summary>The total experience, published on every award.</summary>
    public Observable<long> Exp { get; }
    public event Action? NewLevelEvent;
    /// <summary>Raised with the upgraded kind.</summary>
    public event Action<UpgradeType>? UpgradeEvent;

    private readonly TradingGame _game;

    public UpgradeManager(TradingGame game, SaveData data)
    {
        _game = game;
        _data = data;
        Exp = new Observable<long>(() => _data.exp);
        foreach (var item in data.evolutions) _items[item.type] = item;
    }

    // ---------------------------------------------------------------- experience

    /// <summary>
    /// Books one award: experience, its ingots, a coin for every level gained (with the level-up
    /// message), then hands the award to the notify panel.
    /// </summary>
    public void AddExp(EXP type, string? value)
    {
        // The award and its notice are immutable: an award like the last one (the daily award, day
        // after day) is told with the same notice.
        var (ingots, expValue) = GetAward(type, value);
        var notice = _lastNotice;
        if (notice is null || notice.Item.expType != type || notice.Item.ingots != ingots
            || notice.Item.expValue != expValue || notice.Item.rawValue != value)
            _lastNotice = notice = new ExpNotice(new ExpItem(type, ingots, expValue, value));
        var item = notice.Item;
        var before = _data.exp;
        _data.AddExp(item.expValue);
        var after = _data.exp;
        Exp.Publish();

        if (item.ingots > 0) _game.walletManager.AddIngots(item.ingots);

        var levels = NewLevel(before, after);
        if (levels > 0)
        {
            _game.walletManager.AddCoins(levels);
            _game.Raise(new LevelReached(GetLevelByExp(after)));
            NewLevelEvent?.Invoke();
        }

        _game.Raise(notice);
    }

    private ExpNotice? _lastNotice;

    /// <summary>The award for a kind and its detail text, experience scaled by the experience bonuses.</summary>
    public ExpItem GetExpItem(EXP expType, string? value)
    {
        var (ingots, expValue) = GetAward(expType, value);
        return new ExpItem(expType, ingots, expValue, value);
    }

    private (int ingots, int expValue) GetAward(EXP expType, string? value)
    {
        var (exp, ingots) = GetBaseAward(expType, value);
        float multiplier = 1f + GetValue(UpgradeType.EXP_PLUS) + _game.missionsManager.GetInsideValue(UpgradeType.EXP_PLUS);
        float scaled = exp * multiplier;
        return (ingots, (int)scaled);
    }

    /// <summary>Experience and ingots of an award before the bonuses.</summary>
    private (int exp, int ingots) GetBaseAward(EXP expType, string? value)
    {
        switch (expType)
        {
            case EXP.evo: return (1, 1);
            case EXP.every_day: return (1, 0);
            case EXP.order_close_fail: return (2, 0);
            case EXP.order_close_profit:
                return ReadNumber(expType, value) switch
                {
                    2 => (5, 0),
                    10 => (10, 1),
                    20 => (25, 1),
                    50 => (50, 1),
                    _ => (2, 0),
                };
            case EXP.order_multiple_orders_open:
                return ReadNumber(expType, value) switch
                {
                    2 => (5, 0),
                    >= 3 => (10, 0),
                    _ => (0, 0),
                };
            case EXP.order_size: return (25, 1);
            case EXP.order_number: return (500, 1);
            case EXP.mission_success:
                return ReadNumber(expType, value) switch
                {
                    0 => (25, 1),
                    1 => (100, 1),
                    2 => (250, 1),
                    3 => (500, 1),
                    _ => (0, 1),
                };
            case EXP.mission_penalty: return (25, 0);
            case EXP.turns:
                return ReadNumber(expType, value) switch
                {
                    100 => (25, 1),
                    500 => (50, 1),
                    1000 => (100, 1),
                    2500 => (250, 1),
                    5000 => (500, 1),
                    10000 => (1000, 1),
                    25000 => (2500, 1),
                    50000 => (5000, 1),
                    100000 => (10000, 1),
                    250000 => (15000, 1),
                    _ => (0, 0),
                };
            case EXP.dailyReward:
                return (ReadNumber(expType, value) ?? 0, 0);
            default:
                return (0, 0);
        }
    }

    /// <summary>
    /// A detail read as a whole decimal number; null when there is none or it is not one (that
    /// award then pays its "other" row, and a text that is not a number is logged).
    /// </summary>
    private int? ReadNumber(EXP expType, string? value)
    {
        if (value is null) return null;
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) return number;
        _game.Log.Warning($"Experience award {expType}: the detail \"{value}\" is not a whole number; the award pays its default.");
        return null;
    }

    public long GetExp() => _data.exp;

    /// <summary>The total experience at which level <paramref name="level"/> ends (0 for level 0 and below).</summary>
    public long GetExpByLevel(int level)
    {
        if (level <= 0) return 0;
        while (_expByLevel.Count <= level)
        {
            var next = _expByLevel.Count;
            float step = 500f * (float)Math.Pow(1.04f, next - 1);
            float sum = (float)_expByLevel[next - 1] + step;
            _expByLevel.Add((long)sum);
        }
        return _expByLevel[level];
    }

    /// <summary>The level for a total experience: the first level that ends above it (a new player is level 1).</summary>
    public int GetLevelByExp(long value)
    {
        // The walk starts at the level last found when every level below it is passed (the curve
        // never falls, so then all below it are); the totals asked for mostly rise a little at a time.
        var level = _lastLevel;
        if (level > 1 && GetExpByLevel(level - 1) is var below && (below > value || below == long.MaxValue)) level = 1;
        // The curve saturates at long.MaxValue far beyond any reachable total; stop there.
        for (var exp = GetExpByLevel(level); exp <= value && exp != long.MaxValue; exp = GetExpByLevel(level)) level++;
        _lastLevel = level;
        return level;
    }

    private int _lastLevel = 1;

    public int GetPlayerLevel() => GetLevelByExp(_data.exp);

    /// <summary>The progress through the current level, in [0, 1).</summary>
    public float GetExpPercent()
    {
        var level = GetPlayerLevel();
        var start = GetExpByLevel(level - 1);
        float done = _data.exp - start;
        float span = GetExpByLevel(level) - start;
        return done / span;
    }

    /// <summary>The number of levels gained between two totals.</summary>
    public int NewLevel(long before, long after) => GetLevelByExp(after) - GetLevelByExp(before);

    // ---------------------------------------------------------------- upgrades

    /// <summary>The level bought of a kind, 0 to 5 (0 without a record).</summary>
    public int GetLevel(UpgradeType type) => _items.TryGetValue(type, out var item) ? item.GetValue() : 0;

    /// <summary>The value of a kind at a level: level times the kind's step, in single precision.</summary>
    public float GetValue(UpgradeType type, int level)
    {
        var index = (int)type;
        return index < 0 || index >= STEPS.Length ? 0f : level * STEPS[index];
    }

    /// <summary>The current value of a kind.</summary>
    public float GetValue(UpgradeType type) => GetValue(type, GetLevel(type));

    /// <summary>The price in coins of the next level of a kind.</summary>
    public int GetUpgradeCost(UpgradeType type) => GetLevel(type) + 1;

    public bool IsEnoughFor(UpgradeType type) => _game.walletManager.GetCoins() >= GetLevel(type) + 1;

    /// <summary>
    /// Whether a kind changes anything in this game. No rule reads three of them (every exchange is
    /// open from the start, the credit line has no daily commission, missions never cost a penalty),
    /// so they cannot be bought: a coin spent on them would buy nothing.
    /// </summary>
    public static bool HasEffect(UpgradeType type) =>
        Enum.IsDefined(type) && type is not (UpgradeType.STOCK_UNLOCK_COST_MINUS or UpgradeType.CREDIT_COMMISSION_MINUS or UpgradeType.MISSION_PENALTY_MINUS);

    /// <summary>Whether a kind has reached the top level.</summary>
    public bool IsMaxLevel(UpgradeType type) => GetLevel(type) >= UpgradeData.MAX_LEVEL;

    /// <summary>
    /// Buys the next level of a kind: pays its price in coins, raises the level, awards
    /// <see cref="EXP.evo"/> and raises <see cref="UpgradeEvent"/>. Returns false, changing
    /// nothing, without enough coins, at the top level or for a kind without effect
    /// (<see cref="HasEffect"/>), where the coins would buy nothing.
    /// </summary>
    public bool Upgrade(UpgradeType type)
    {
        if (!HasEffect(type) || !IsEnoughFor(type) || IsMaxLevel(type)) return false;
        _game.walletManager.AddCoins(-GetUpgradeCost(type));
        Add(type);
        AddExp(EXP.evo, null);
        UpgradeEvent?.Invoke(type);
        return true;
    }

    /// <summary>Raises a kind's level by one (capped at 5); the first level appends a record to the state.</summary>
    public void Add(UpgradeType type)
    {
        if (_items.TryGetValue(type, out var item))
        {
            item.AddValue();
            return;
        }
        item = new UpgradeData(1, type);
        _data.evolutions.Add(item);
        _items[type] = item;
    }
}
