using System.Globalization;

namespace Vestra.Game.Progress;

/// <summary>What a daily bonus pays; the int value is the popup's reward type.</summary>
public enum DailyBonusRewardType
{
    Money = 0,
    Ingots = 1,
    Exp = 2,
    Coins = 3,
}

/// <summary>
/// The rules of the daily bonus behind its popup: when the popup is due, the reward drawn when it
/// opens, the advert's doubling and what collecting books. One instance serves one showing.
/// </summary>
public sealed class DailyBonus
{
    /// <summary>Preferences key of the moment the popup was last shown.</summary>
    public const string PREFS_KEY = "dailyBonus";
    /// <summary>Hours that must have passed (strictly more) before the popup is offered again.</summary>
    public const double HOURS_BETWEEN = 2.0;
    /// <summary>
    /// Preferences key of the reward drawn for a showing and not collected yet, as
    /// "type:amount:doubled" ("0:1500:0"); absent once it was collected.
    /// </summary>
    public const string REWARD_PREFS_KEY = "dailyBonusReward";
    /// <summary>Notify-panel text of an experience reward; {0} is the amount.</summary>
    public const string EXP_VALUE_KEY = "exp_value";

    public DailyBonusRewardType rewardType;
    /// <summary>The reward amount; 0 until drawn.</summary>
    public float rewardValue;
    /// <summary>Whether the advert doubled the reward.</summary>
    public bool doubled;

    private readonly TradingGame _game;
    private bool _collected;

    /// <summary>Whether this showing's reward was collected.</summary>
    public bool Collected => _collected;

    public DailyBonus(TradingGame game) => _game = game ?? throw new ArgumentNullException(nameof(game));

    /// <summary>
    /// True when no tutorial runs and more than two hours lie between now and the stored moment.
    /// On the very first look-up the moment is stored, so the popup waits two hours from then.
    /// </summary>
    public static bool IsReadyToShow(TradingGame game)
    {
        if (game.tutorialRunning) return false;
        return (game.services.Clock.Now - LoadDate(game.services, PREFS_KEY)).TotalHours > HOURS_BETWEEN;
    }

    /// <summary>
    /// The local moment stored under <paramref name="key"/>. Without one (absent or "0") the current
    /// moment is stored and returned; an unreadable value is logged and treated the same way.
    /// </summary>
    public static DateTime LoadDate(PlatformServices services, string key)
    {
        var text = services.Preferences.GetString(key, "0");
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary))
        {
            if (text.Length > 0)
                services.Log.Warning($"The stored moment \"{key}\" = \"{text}\" is not a number; it is replaced by the current moment.");
        }
        else if (binary != 0)
        {
            if (TryDecode(binary, out var moment)) return moment;
            services.Log.Warning($"The stored moment \"{key}\" = {text} is not a valid date; it is replaced by the current moment.");
        }
        return SaveCurrentDate(services, key);
    }

    /// <summary>Stores the current local moment under <paramref name="key"/> and returns it.</summary>
    public static DateTime SaveCurrentDate(PlatformServices services, string key)
    {
        var now = services.Clock.Now;
        services.Preferences.SetString(key, Encode(now).ToString(CultureInfo.InvariantCulture));
        return now;
    }

    /// <summary>
    /// The stored form of a moment: 100-ns ticks since 1 January 0001 UTC, with the top bit set to
    /// mark a local-time value (the binary form of a local <see cref="DateTime"/>).
    /// </summary>
    public static long Encode(DateTime moment) => DateTime.SpecifyKind(moment, DateTimeKind.Local).ToBinary();

    /// <summary>Decodes a stored moment (a local one comes back in local time); false for a number that is no date.</summary>
    public static bool TryDecode(long binary, out DateTime moment)
    {
        try
        {
            moment = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            moment = default;
            return false;
        }
    }

    /// <summary>
    /// One showing of the popup: the reward is drawn, unless a reward drawn for an earlier showing was
    /// never collected (the game was closed or killed with the popup open), which is offered again. The
    /// reward is stored at once with the showing moment, so the two-hour wait restarts with every
    /// showing, forced ones included, and a restart cannot draw anew.
    /// </summary>
    public static DailyBonus Open(TradingGame game)
    {
        var bonus = new DailyBonus(game);
        if (!bonus.TryRestore()) bonus.SetBonus();
        bonus.Store();
        SaveCurrentDate(game.services, PREFS_KEY);
        game.RewardBooked();
        return bonus;
    }

    /// <summary>Takes the stored reward that was not collected; false when there is none (or it is unreadable).</summary>
    private bool TryRestore()
    {
        var prefs = _game.services.Preferences;
        if (!prefs.HasKey(REWARD_PREFS_KEY)) return false;
        var text = prefs.GetString(REWARD_PREFS_KEY, "");
        var parts = text.Split(':');
        if (parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var type)
            && Enum.IsDefined(typeof(DailyBonusRewardType), type)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && float.IsFinite(value) && value > 0
            && parts[2] is "0" or "1")
        {
            rewardType = (DailyBonusRewardType)type;
            rewardValue = value;
            doubled = parts[2] == "1";
            return true;
        }
        _game.Log.Warning($"The stored daily bonus reward \"{text}\" is not readable; a new one is drawn.");
        return false;
    }

    /// <summary>Stores the reward until it is collected.</summary>
    private void Store() => _game.services.Preferences.SetString(REWARD_PREFS_KEY, FormattableString.Invariant(
        $"{(int)rewardType}:{rewardValue.ToString("R", CultureInfo.InvariantCulture)}:{(doubled ? 1 : 0)}"));

    /// <summary>
    /// Draws the reward: its kind from ten equal chances (3 money, 3 ingots, 3 experience, 1 coin),
    /// then its amount, which for money and experience grows with the current exchange's access order.
    /// </summary>
    public void SetBonus()
    {
        var r = _game.Random.Range(0, 10);
        var accessOrder = _game.exchangesManager.GetCurrentDefExchange().accessOrder;
        doubled = false;
        if (r <= 2)
        {
            rewardType = DailyBonusRewardType.Money;
            rewardValue = accessOrder switch
            {
                0 => 500 * Between(1, 3),
                1 => 500 * Between(3, 5),
                2 => 500 * Between(5, 10),
                3 => 1000 * Between(5, 10),
                4 => 1000 * Between(10, 25),
                5 => 5000 * Between(10, 20),
                _ => 0,
            };
        }
        else if (r <= 5)
        {
            rewardType = DailyBonusRewardType.Ingots;
            rewardValue = Between(5, 10);
        }
        else if (r <= 8)
        {
            rewardType = DailyBonusRewardType.Exp;
            rewardValue = accessOrder switch
            {
                0 => 10 * Between(5, 10),
                1 => 50 * Between(2, 5),
                2 => 50 * Between(5, 10),
                3 => 250 * Between(2, 3),
                4 => 250 * Between(3, 4),
                5 => 250 * Between(4, 5),
                _ => 0,
            };
        }
        else
        {
            rewardType = DailyBonusRewardType.Coins;
            rewardValue = 1;
        }
    }

    /// <summary>A uniform whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    private int Between(int min, int max) => _game.Random.Range(min, max + 1);

    /// <summary>The advert's reward: the amount doubles (once, and not after collecting); the doubled reward is stored.</summary>
    public void Double()
    {
        if (doubled || _collected) return;
        doubled = true;
        rewardValue *= 2;
        Store();
        _game.RewardBooked();
    }

    /// <summary>The analytics property of the reward: "money", "ingots", "exp" or "coins".</summary>
    public string GetAnalyticsName() => rewardType switch
    {
        DailyBonusRewardType.Money => "money",
        DailyBonusRewardType.Ingots => "ingots",
        DailyBonusRewardType.Exp => "exp",
        _ => "coins",
    };

    /// <summary>The amount as plain text, without decimals for a whole amount.</summary>
    public string GetValueText() =>
        rewardValue == MathF.Floor(rewardValue) && Math.Abs(rewardValue) < 1e15f
            ? ((long)rewardValue).ToString(CultureInfo.InvariantCulture)
            : rewardValue.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Books the reward, sends "DailyBonus" with the amount paid, lets the stored reward go and announces
    /// the booking (the host saves). One showing pays once: a second call books nothing (false).
    /// </summary>
    public bool Collect()
    {
        if (_collected)
        {
            _game.Log.Warning("A daily bonus that was collected already was not paid again.");
            return false;
        }
        _collected = true;
        var game = _game;
        game.services.Preferences.DeleteKey(REWARD_PREFS_KEY);
        var amount = (int)rewardValue;
        switch (rewardType)
        {
            case DailyBonusRewardType.Money:
                game.walletManager.AddMoney(rewardValue, true);
                game.journal.Reward(JournalKind.DailyBonus, "money", rewardValue);
                break;
            case DailyBonusRewardType.Ingots:
                game.walletManager.AddIngots(amount);
                game.journal.Reward(JournalKind.DailyBonus, "ingots", 0, ingots: amount);
                break;
            case DailyBonusRewardType.Exp:
                game.upgradeManager.AddExp(EXP.dailyReward, amount.ToString(CultureInfo.InvariantCulture));
                game.Raise(new MessageNotice(EXP_VALUE_KEY, amount));
                game.journal.Reward(JournalKind.DailyBonus, "exp", 0);
                break;
            default:
                game.walletManager.AddCoins(amount);
                game.journal.Reward(JournalKind.DailyBonus, "coins", 0, coins: amount);
                break;
        }
        game.analytics.LogEvent("DailyBonus", GetAnalyticsName(), GetValueText());
        game.RewardBooked();
        return true;
    }
}
