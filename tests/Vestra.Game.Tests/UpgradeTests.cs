/*
 * Checks how experience, player levels and upgrades work together. Awards enter through AddExp,
 * which looks up experience and ingots for a kind and its detail, books them, and pays one coin
 * for a level gained; Upgrade then spends those coins on higher levels of a kind. The tests act on
 * the upgrade manager of a fresh TestGame and read the results from the manager, the wallet, the
 * save data and the recorded Ui.Calls. A second class checks that the texts these features show
 * exist in every language.
 */
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Progress;

namespace Vestra.Game.Tests;

public class UpgradeTests
{
    /// <summary>A kind value one past the last named kind, as a damaged or newer save could hold.</summary>
    private static readonly UpgradeType UnknownKind = (UpgradeType)(Enum.GetValues<UpgradeType>().Cast<int>().Max() + 1);

    /// <summary>
    /// Raises a kind by calling Add once per level, so no coins are needed, unlike Upgrade. The
    /// count is relative: on a fresh game it equals the final level, and 0 leaves the game
    /// untouched.
    /// </summary>
    private static void SetLevel(TestGame game, UpgradeType type, int level)
    {
        for (var i = 0; i < level; i++) game.Game.upgradeManager.Add(type);
    }

    /// <summary>
    /// The argument is the level being completed, so GetExpByLevel(1) = 500 is the total at which
    /// level 2 begins. The gaps between rows widen (500, 520, 540, 562), and the totals are pinned
    /// exactly because another rounding or precision would shift the level borders of existing
    /// saves.
    /// </summary>
    [Theory]
    [InlineData(0, 0L)]
    [InlineData(1, 500L)]
    [InlineData(2, 1020L)]
    [InlineData(3, 1560L)]
    [InlineData(4, 2122L)]
    [InlineData(5, 2706L)]
    [InlineData(6, 3314L)]
    [InlineData(7, 3946L)]
    [InlineData(8, 4603L)]
    [InlineData(9, 5287L)]
    [InlineData(10, 5998L)]
    [InlineData(20, 14878L)]
    [InlineData(50, 76309L)]
    public void Level_curve_is_the_single_precision_running_sum(int level, long expected)
    {
        var evo = new TestGame().Game.upgradeManager;
        Assert.Equal(expected, evo.GetExpByLevel(level));
    }

    /// <summary>
    /// Progress is the share of the current level's own span, not of the whole total. With 760 the
    /// player is in level 2, which runs from 500 to 1020, so (760 - 500) / 520 = 0.5. A total
    /// exactly on a border belongs to the higher level with progress 0, while 76308 is one short of
    /// level 51.
    /// </summary>
    [Theory]
    [InlineData(0L, 1, 0f)]
    [InlineData(499L, 1, 0.998f)]
    [InlineData(500L, 2, 0f)]
    [InlineData(760L, 2, 0.5f)]
    [InlineData(1020L, 3, 0f)]
    [InlineData(76308L, 50, 0.9999f)]
    public void Level_and_progress_follow_the_total(long exp, int level, float percent)
    {
        var game = new TestGame();
        game.Game.data.exp = exp;
        var evo = game.Game.upgradeManager;
        Assert.Equal(level, evo.GetPlayerLevel());
        Assert.Equal(percent, evo.GetExpPercent(), 3);
        // Progress must stay below 1 even one point before a border, where rounding could
        // otherwise show a full bar on a level that isn't finished.
        Assert.InRange(evo.GetExpPercent(), 0f, 0.99999f);
    }

    [Fact]
    public void Curve_far_beyond_play_still_answers()
    {
        var evo = new TestGame().Game.upgradeManager;
        Assert.True(evo.GetExpByLevel(800) > evo.GetExpByLevel(799));
        // Around level 870 the curve passes the largest total; it saturates instead of wrapping.
        Assert.Equal(long.MaxValue, evo.GetExpByLevel(1000));
        // The reverse lookup has to end for the largest possible total too. The level it returns
        // must lie where the curve is already saturated, which the last assertion confirms.
        var top = evo.GetLevelByExp(long.MaxValue);
        Assert.InRange(top, 800, 1000);
        Assert.Equal(long.MaxValue, evo.GetExpByLevel(top));
    }

    /// <summary>
    /// 1100 passes both 500 and 1020, so the player goes from level 1 to 3 and gets two coins in a
    /// single booking. The log pins the order of events: the new total first, then the coins, then
    /// the level, so a level listener already sees the paid coins.
    /// </summary>
    [Fact]
    public void One_award_across_two_levels_pays_two_coins_and_shows_the_new_level_once()
    {
        var game = new TestGame();
        var evo = game.Game.upgradeManager;
        var log = new List<string>();
        evo.Exp.Changed += v => log.Add($"exp {v}");
        evo.NewLevelEvent += () => log.Add("level");
        game.Game.walletManager.Coins.Changed += v => log.Add($"coins {v}");
        // Dropping the calls recorded so far lets the last assertion compare the whole list with
        // what this one award causes.
        game.Ui.Calls.Clear();

        evo.AddExp(EXP.dailyReward, "1100");

        Assert.Equal(1100, evo.GetExp());
        Assert.Equal(3, evo.GetPlayerLevel());
        Assert.Equal(2, game.Game.walletManager.GetCoins());
        Assert.Equal(new[] { "exp 1100", "coins 2", "level" }, log);
        Assert.Equal(new[] { "AddCoins 2", "AddLocalizedMessage newExpLevel 3", "AddExp dailyReward 1100" }, game.Ui.Calls);
    }

    [Fact]
    public void Reaching_500_is_level_2_with_one_coin()
    {
        var game = new TestGame();
        var evo = game.Game.upgradeManager;
        evo.AddExp(EXP.dailyReward, "499");
        Assert.Equal(1, evo.GetPlayerLevel());
        Assert.Equal(0, game.Game.walletManager.GetCoins());
        // The every_day award is worth 1 point, which takes the total from 499 to exactly 500; the
        // border itself already counts as level 2.
        evo.AddExp(EXP.every_day, null);
        Assert.Equal(2, evo.GetPlayerLevel());
        Assert.Equal(0f, evo.GetExpPercent());
        Assert.Equal(1, game.Game.walletManager.GetCoins());
    }

    /// <summary>
    /// An award worth 0 still raises Exp.Changed with the unchanged total and still reaches the Ui.
    /// Skipping zero awards early would break views that count on this refresh.
    /// </summary>
    [Fact]
    public void Empty_award_books_nothing_but_refreshes_the_views()
    {
        var game = new TestGame();
        var evo = game.Game.upgradeManager;
        game.Game.data.exp = 42;
        var totals = new List<long>();
        evo.Exp.Changed += totals.Add;
        game.Ui.Calls.Clear();

        evo.AddExp(EXP.empty, null);

        Assert.Equal(new[] { 42L }, totals);
        Assert.Equal(42, evo.GetExp());
        Assert.Equal(new[] { "AddExp empty 0" }, game.Ui.Calls); // the panel itself hides this kind
        Assert.Equal(0, game.Game.walletManager.GetIngots());
    }

    /// <summary>
    /// The columns are kind, detail, EXP_PLUS level, expected experience and expected ingots. Each
    /// bonus level adds 10 %, and the fraction is dropped: 5 points at level 5 give 5 * 1.5 = 7.5,
    /// booked as 7, and 1 point at level 4 stays 1. A detail that isn't in a kind's list, such as
    /// 101 turns, yields 0 instead of the nearest entry.
    /// </summary>
    [Theory]
    [InlineData(EXP.evo, null, 0, 1, 1)]
    [InlineData(EXP.every_day, null, 0, 1, 0)]
    [InlineData(EXP.order_close_fail, null, 0, 2, 0)]
    [InlineData(EXP.order_close_profit, "0", 0, 2, 0)]
    [InlineData(EXP.order_close_profit, null, 0, 2, 0)]
    [InlineData(EXP.order_close_profit, "2", 0, 5, 0)]
    [InlineData(EXP.order_close_profit, "10", 0, 10, 1)]
    [InlineData(EXP.order_close_profit, "20", 0, 25, 1)]
    [InlineData(EXP.order_close_profit, "50", 0, 50, 1)]
    [InlineData(EXP.order_multiple_orders_open, "1", 0, 0, 0)]
    [InlineData(EXP.order_multiple_orders_open, "2", 0, 5, 0)]
    [InlineData(EXP.order_multiple_orders_open, "3", 0, 10, 0)]
    [InlineData(EXP.order_multiple_orders_open, "12", 0, 10, 0)]
    [InlineData(EXP.order_size, null, 0, 25, 1)]
    [InlineData(EXP.order_number, null, 0, 500, 1)]
    [InlineData(EXP.mission_success, "0", 0, 25, 1)]
    [InlineData(EXP.mission_success, "1", 0, 100, 1)]
    [InlineData(EXP.mission_success, "2", 0, 250, 1)]
    [InlineData(EXP.mission_success, "3", 0, 500, 1)]
    [InlineData(EXP.mission_success, "4", 0, 0, 1)]
    [InlineData(EXP.mission_penalty, null, 0, 25, 0)]
    [InlineData(EXP.turns, "100", 0, 25, 1)]
    [InlineData(EXP.turns, "2500", 0, 250, 1)]
    [InlineData(EXP.turns, "10000", 0, 1000, 1)]
    [InlineData(EXP.turns, "250000", 0, 15000, 1)]
    [InlineData(EXP.turns, "101", 0, 0, 0)]
    [InlineData(EXP.empty, null, 0, 0, 0)]
    [InlineData(EXP.dailyReward, "1100", 0, 1100, 0)]
    // The bonus is single-precision and truncated; ingots are never scaled.
    [InlineData(EXP.order_close_profit, "2", 1, 5, 0)]
    [InlineData(EXP.order_close_profit, "2", 5, 7, 0)]
    [InlineData(EXP.order_close_profit, "20", 2, 30, 1)]
    [InlineData(EXP.evo, null, 4, 1, 1)]
    [InlineData(EXP.order_number, null, 3, 650, 1)]
    [InlineData(EXP.dailyReward, "1100", 5, 1650, 0)]
    public void Award_table_with_the_experience_bonus(EXP type, string? detail, int expPlusLevel, int exp, int ingots)
    {
        var game = new TestGame();
        SetLevel(game, UpgradeType.EXP_PLUS, expPlusLevel);
        var item = game.Game.upgradeManager.GetExpItem(type, detail);
        // GetExpItem hands the raw detail back unchanged, even when the kind makes no use of it or
        // it is null.
        Assert.Equal((type, exp, ingots, detail), (item.expType, item.expValue, item.ingots, item.rawValue));
    }

    /// <summary>
    /// A detail that can't be read as a number falls back to the kind's default, 2 points for a
    /// profitable close and 0 for the others shown, and AddExp goes on without throwing.
    /// 99999999999 is made of digits but is too large for an int, so it counts as unreadable as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(EXP.order_close_profit, "ten", 2)]
    [InlineData(EXP.turns, "", 0)]
    [InlineData(EXP.dailyReward, "99999999999", 0)]
    [InlineData(EXP.dailyReward, null, 0)]
    public void An_unreadable_detail_pays_the_default_and_is_logged(EXP type, string? detail, int exp)
    {
        var game = new TestGame();
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        game.Game.Log.MessageLogged += OnLog;
        try
        {
            game.Game.upgradeManager.AddExp(type, detail);
        }
        finally
        {
            game.Game.Log.MessageLogged -= OnLog;
        }
        Assert.Equal(exp, game.Game.upgradeManager.GetExp());
        // A null detail means that none was given, which is legal and stays silent; a present but
        // unreadable one logs exactly one warning.
        Assert.Equal(detail is null ? 0 : 1, warnings.Count);
    }

    /// <summary>
    /// The detail names a profit band, not the percentage itself: band 20 pays 25 points and an
    /// ingot, band 2 pays 5 points and no ingot. The second check is cumulative, 25 + 5 = 30.
    /// </summary>
    [Fact]
    public void Closing_trades_pay_by_profit_band()
    {
        var game = new TestGame();
        var evo = game.Game.upgradeManager;
        evo.AddExp(EXP.order_close_profit, "20"); // a 25 % profit
        Assert.Equal((25L, 1L), (evo.GetExp(), game.Game.walletManager.GetIngots()));
        evo.AddExp(EXP.order_close_profit, "2"); // a 9 % profit
        Assert.Equal((30L, 1L), (evo.GetExp(), game.Game.walletManager.GetIngots()));
    }

    [Fact]
    public void Upgrade_needs_the_coins_and_pays_them()
    {
        var game = new TestGame();
        var evo = game.Game.upgradeManager;
        var wallet = game.Game.walletManager;
        var upgraded = new List<UpgradeType>();
        evo.UpgradeEvent += upgraded.Add;

        // A refused purchase must leave no trace: no level, no event and no record in the save
        // data.
        Assert.False(evo.IsEnoughFor(UpgradeType.NEWS_AMOUNT_PLUS));
        Assert.False(evo.Upgrade(UpgradeType.NEWS_AMOUNT_PLUS));
        Assert.Equal(0, evo.GetLevel(UpgradeType.NEWS_AMOUNT_PLUS));
        Assert.Empty(upgraded);
        Assert.Empty(game.Game.data.evolutions);

        wallet.AddCoins(1);
        Assert.True(evo.Upgrade(UpgradeType.NEWS_AMOUNT_PLUS));
        Assert.Equal(1, evo.GetLevel(UpgradeType.NEWS_AMOUNT_PLUS));
        // The purchase takes its one coin and also earns the award of kind evo, 1 point and 1
        // ingot, which is why neither total is 0 here.
        Assert.Equal((0L, 1L, 1L), (wallet.GetCoins(), wallet.GetIngots(), evo.GetExp()));
        Assert.Equal(new[] { UpgradeType.NEWS_AMOUNT_PLUS }, upgraded);
        Assert.Equal(2, evo.GetUpgradeCost(UpgradeType.NEWS_AMOUNT_PLUS));
    }

    /// <summary>
    /// The cost is the current level + 1, so going from 4 to 5 takes 5 of the 11 coins and leaves
    /// 6. Those 6 are exactly the computed price at level 5, so the refusal that follows can only
    /// come from the level cap and not from a lack of coins.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.EXP_PLUS, 0.5)]
    [InlineData(UpgradeType.ORDER_PROFIT_FAIL_MINUS, -0.75)]
    public void Level_4_costs_5_and_reaches_the_cap(UpgradeType type, double topValue)
    {
        var game = new TestGame();
        var evo = game.Game.upgradeManager;
        SetLevel(game, type, 4);
        Assert.Equal(5, evo.GetUpgradeCost(type));
        game.Game.walletManager.AddCoins(11);

        Assert.True(evo.Upgrade(type));
        Assert.Equal(5, evo.GetLevel(type));
        Assert.Equal(6, game.Game.walletManager.GetCoins());
        Assert.Equal((float)topValue, evo.GetValue(type));

        // At the top level a purchase would take coins for nothing: it is refused.
        Assert.True(evo.IsEnoughFor(type));
        Assert.False(evo.Upgrade(type));
        Assert.Equal((5, 6L), (evo.GetLevel(type), game.Game.walletManager.GetCoins()));
    }

    [Fact]
    public void Every_kind_from_0_to_5_costs_15_coins_and_records_follow_first_purchase()
    {
        var game = new TestGame();
        var evo = game.Game.upgradeManager;
        // Only the kinds with an effect are sold; the next level of a kind costs its level + 1 coins.
        var buyable = Enum.GetValues<UpgradeType>().Where(UpgradeManager.HasEffect).ToArray();
        // Five levels of one kind cost 1 + 2 + 3 + 4 + 5 = 15 coins. Paying in exactly that much
        // per kind makes the final balance of 0 prove that no step was over- or undercharged.
        game.Game.walletManager.AddCoins(buyable.Length * Enumerable.Range(1, UpgradeData.MAX_LEVEL).Sum());
        var order = new[] { UpgradeType.CREDIT_MAX_PLUS, UpgradeType.ORDER_PROFIT_SUCCESS_PLUS };
        foreach (var type in order) Assert.True(evo.Upgrade(type));
        // Keeping the record itself lets the later check by reference show that further levels
        // change this object in place instead of replacing it or moving it in the list.
        var first = game.Game.data.evolutions[0];
        foreach (var type in buyable)
            while (evo.GetLevel(type) < UpgradeData.MAX_LEVEL) Assert.True(evo.Upgrade(type));

        Assert.Equal(0, game.Game.walletManager.GetCoins());
        Assert.Equal(buyable.Length, game.Game.data.evolutions.Count);
        Assert.Same(first, game.Game.data.evolutions[0]);
        Assert.Equal(order, game.Game.data.evolutions.Take(2).Select(e => e.type));
        Assert.All(game.Game.data.evolutions, e => Assert.Equal(5, e.value));
    }

    /// <summary>
    /// Three named kinds that HasEffect rejects, plus a value outside the enum. A kind that gains
    /// an effect has to leave this list.
    /// </summary>
    public static TheoryData<UpgradeType> KindsWithoutEffect => new()
    {
        UpgradeType.STOCK_UNLOCK_COST_MINUS,
        UpgradeType.CREDIT_COMMISSION_MINUS,
        UpgradeType.MISSION_PENALTY_MINUS,
        UnknownKind,
    };

    [Theory]
    [MemberData(nameof(KindsWithoutEffect))]
    public void A_kind_without_effect_cannot_be_bought_and_takes_no_coin(UpgradeType type)
    {
        var game = new TestGame();
        var evo = game.Game.upgradeManager;
        // Ten coins would easily cover the first level, so the refusal is due to the kind and not
        // to the price.
        game.Game.walletManager.AddCoins(10);
        var upgrades = new List<UpgradeType>();
        evo.UpgradeEvent += upgrades.Add;

        Assert.False(UpgradeManager.HasEffect(type));
        Assert.False(evo.Upgrade(type));

        Assert.Equal((10, 0), (game.Game.walletManager.GetCoins(), evo.GetLevel(type)));
        Assert.Empty(game.Game.data.evolutions);
        Assert.Empty(upgrades);
    }

    /// <summary>
    /// A value is level times a float step. The long expected number is 0.15 in single precision
    /// widened to double, so calculating in double would fail here.
    /// </summary>
    [Fact]
    public void Values_are_single_precision_steps()
    {
        var evo = new TestGame().Game.upgradeManager;
        Assert.Equal(0.15000000596046448, (double)evo.GetValue(UpgradeType.ORDER_PROFIT_SUCCESS_PLUS, 3));
        Assert.Equal(0f, evo.GetValue(UnknownKind, 3));
        // Without a level argument GetValue uses the level held by the player, which is 0 in a new
        // game.
        Assert.Equal(0f, evo.GetValue(UpgradeType.MISSION_BONUS_PLUS));
    }

    /// <summary>
    /// The record is in the save data before the manager is built, as after loading a save. Level 7
    /// is read as 5, so the value is 5 * 0.15 = 0.75 and the cost is 5 + 1 = 6 rather than 8.
    /// </summary>
    [Fact]
    public void A_stored_level_above_the_cap_reads_as_5()
    {
        var game = new TestGame();
        game.Game.data.evolutions.Add(new UpgradeData(7, UpgradeType.CREDIT_MAX_PLUS));
        var evo = new UpgradeManager(game.Game, game.Game.data);
        Assert.Equal(5, evo.GetLevel(UpgradeType.CREDIT_MAX_PLUS));
        Assert.Equal(0.75f, evo.GetValue(UpgradeType.CREDIT_MAX_PLUS));
        Assert.Equal(6, evo.GetUpgradeCost(UpgradeType.CREDIT_MAX_PLUS));
    }

    /// <summary>
    /// Both kinds move by 0.15 per level, so two levels raise the credit limit by 30 % and lower
    /// the fee by 30 %. The base figures are read first because the same game is then upgraded.
    /// </summary>
    [Fact]
    public void Credit_limit_and_exchange_fee_read_their_upgrades()
    {
        var game = new TestGame();
        var logic = game.Game;
        var credit = logic.walletManager.GetMaxCredit();
        var fee = logic.exchangesManager.GetPayPerTurn();
        SetLevel(game, UpgradeType.CREDIT_MAX_PLUS, 2);
        SetLevel(game, UpgradeType.STOCK_PAY_PER_DAY_MINUS, 2);
        Assert.Equal((1f + 0.3f) * (float)credit, (float)logic.walletManager.GetMaxCredit());
        Assert.Equal((1f - 0.3f) * fee, logic.exchangesManager.GetPayPerTurn(), 4);
    }
}

/// <summary>
/// Builds the text keys from the enum names, so a new EXP member needs an "exp_" text and a new
/// UpgradeType member needs both a name and a "_D" text in every language before this passes.
/// </summary>
public class ProgressTextsTests
{
    [Fact]
    public void Every_award_upgrade_and_progress_text_exists_in_every_language()
    {
        var keys = Enum.GetNames<EXP>().Select(n => "exp_" + n)
            .Concat(Enum.GetNames<UpgradeType>())
            .Concat(Enum.GetNames<UpgradeType>().Select(n => n + "_D"))
            .Concat([UpgradeManager.NEW_LEVEL_MESSAGE, DailyBonus.EXP_VALUE_KEY, "evoLevel", "dailyBonusButton"]);
        Vestra.Game.Tests.Localization.LocalizationChecks.AssertKeysExistInEveryLanguage(keys);
    }
}
