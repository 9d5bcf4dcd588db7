/*
 * Checks the timed bonus from the wait between showings to the booking of the reward. Each test
 * builds a BonusGame, which joins a real TradingGame to a hand-moved clock, in-memory preferences,
 * a scripted random source and recorders for game events and analytics. The wait is tested through
 * the moment kept in the preferences, so a test saves or plants a moment, advances the clock and
 * then asks whether the bonus is due. Rewards come from queued integers, the kind first and the
 * amount second, and collecting is judged by the wallet, the experience and the recorded calls.
 */
using System.Globalization;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Progress;

namespace Vestra.Game.Tests;

public class DailyBonusTests
{
    /// <summary>
    /// The kind must be Local: the encoding test expects the sign bit that marks a local time, and
    /// compares the remaining bits with this moment's UTC ticks.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);

    private sealed class BonusGame
    {
        public readonly ScriptedRandom Random = new();
        public readonly ManualClock Clock = new(Start);
        public readonly MemoryPreferences Prefs = new();
        public readonly GameEventLog Ui;
        public readonly RecordingAnalyticsClient Analytics = new();
        public readonly TradingGame Game;

        public BonusGame()
        {
            // The game gets the same fakes that the fields expose, so advancing Clock or filling
            // Random after this call affects the running game.
            Game = TradingGame.Create(new PlatformServices
            {
                Preferences = Prefs, Random = Random, Clock = Clock, Analytics = Analytics,
            });
            Ui = new GameEventLog(Game);
            // Leaves the queue empty, so that the first number a test enqueues is also the first
            // one its bonus draws.
            Random.Ints.Clear();
        }

        /// <summary>
        /// Moves the game straight to the exchange with this access order, which sets the size of
        /// money and experience rewards. First throws when no exchange has that order.
        /// </summary>
        public void OnExchange(int accessOrder) =>
            Game.data.currentStock = Game.GetBalance().GetDefExchanges().First(s => s.Value.accessOrder == accessOrder).Key;

        /// <summary>Draws a reward with the kind draw <paramref name="r"/> and the amount draw <paramref name="amount"/> (clamped into its range).</summary>
        public DailyBonus Draw(int r, int amount = 0)
        {
            // The order matters: SetBonus takes the kind first and the amount second. Swapped,
            // Draw(4, 7) would read 7 as the kind and give experience instead of ingots.
            Random.Ints.Enqueue(r);
            Random.Ints.Enqueue(amount);
            var bonus = new DailyBonus(Game);
            bonus.SetBonus();
            Random.Ints.Clear(); // a coin draws no amount
            return bonus;
        }
    }

    [Fact]
    public void First_look_up_stores_the_moment_and_waits_two_hours_from_it()
    {
        var game = new BonusGame();
        Assert.False(game.Prefs.HasKey(DailyBonus.PREFS_KEY));
        // The first question has a side effect: with nothing stored it saves the current moment
        // and answers no, so a new player waits before the first bonus.
        Assert.False(DailyBonus.IsReadyToShow(game.Game));
        var stored = game.Prefs.GetString(DailyBonus.PREFS_KEY);
        Assert.Equal(DailyBonus.Encode(Start).ToString(CultureInfo.InvariantCulture), stored);

        game.Clock.Advance(TimeSpan.FromHours(3));
        Assert.True(DailyBonus.IsReadyToShow(game.Game));
        Assert.Equal(stored, game.Prefs.GetString(DailyBonus.PREFS_KEY)); // looking does not restart the wait
    }

    /// <summary>
    /// The limit is strict to the tick: exactly two hours is still too early, and one tick (100 ns)
    /// more is enough. The negative row sets the clock back five hours behind the stored moment,
    /// which must not count as time passed.
    /// </summary>
    [Theory]
    [InlineData(0L, false)]
    [InlineData(TimeSpan.TicksPerHour * 2 - 1, false)]
    [InlineData(TimeSpan.TicksPerHour * 2, false)]
    [InlineData(TimeSpan.TicksPerHour * 2 + 1, true)]
    [InlineData(TimeSpan.TicksPerDay * 40, true)]
    [InlineData(-TimeSpan.TicksPerHour * 5, false)]
    public void Offered_only_when_strictly_more_than_two_hours_passed(long ticksLater, bool ready)
    {
        var game = new BonusGame();
        DailyBonus.SaveCurrentDate(game.Game.services, DailyBonus.PREFS_KEY);
        game.Clock.Advance(TimeSpan.FromTicks(ticksLater));
        Assert.Equal(ready, DailyBonus.IsReadyToShow(game.Game));
    }

    [Fact]
    public void Every_showing_restarts_the_wait()
    {
        var game = new BonusGame();
        DailyBonus.SaveCurrentDate(game.Game.services, DailyBonus.PREFS_KEY);
        game.Clock.Advance(TimeSpan.FromMinutes(5));
        var bonus = DailyBonus.Open(game.Game); // a forced showing, minutes after the last one
        Assert.NotEqual(0f, bonus.rewardValue);
        // It is now 2 h 5 min after the saved moment but exactly 2 h after the showing. A "no"
        // here proves that Open stored a new moment; the old one would already give "yes".
        game.Clock.Advance(TimeSpan.FromHours(2));
        Assert.False(DailyBonus.IsReadyToShow(game.Game));
        game.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(DailyBonus.IsReadyToShow(game.Game));
    }

    [Fact]
    public void Never_offered_during_the_tutorial()
    {
        var game = new BonusGame();
        DailyBonus.SaveCurrentDate(game.Game.services, DailyBonus.PREFS_KEY);
        // A day is far past the two hours, so only the tutorial flag can hold the bonus back.
        game.Clock.Advance(TimeSpan.FromDays(1));
        game.Game.tutorialRunning = true;
        Assert.False(DailyBonus.IsReadyToShow(game.Game));
    }

    [Fact]
    public void Stored_moment_is_utc_ticks_with_the_local_bit()
    {
        var game = new BonusGame();
        var now = DailyBonus.SaveCurrentDate(game.Game.services, DailyBonus.PREFS_KEY);
        var stored = long.Parse(game.Prefs.GetString(DailyBonus.PREFS_KEY), CultureInfo.InvariantCulture);

        // The local mark is the top bit of the 64-bit number, which makes the stored value
        // negative. Masking with long.MaxValue clears that bit and leaves the plain UTC ticks.
        Assert.True(stored < 0);
        Assert.Equal(Start.ToUniversalTime().Ticks, stored & long.MaxValue);
        Assert.Equal(now, DailyBonus.LoadDate(game.Game.services, DailyBonus.PREFS_KEY));
        Assert.Equal(DateTimeKind.Local, DailyBonus.LoadDate(game.Game.services, DailyBonus.PREFS_KEY).Kind);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("yesterday")]
    [InlineData("9223372036854775807")] // no valid date
    public void An_unset_or_unreadable_moment_is_replaced_by_now(string text)
    {
        var game = new BonusGame();
        game.Prefs.SetString(DailyBonus.PREFS_KEY, text);
        // Moves the clock away from Start, so that the moment put in place of the bad text can be
        // told from the time the game was created.
        game.Clock.Advance(TimeSpan.FromDays(3));
        Assert.Equal(game.Clock.Now, DailyBonus.LoadDate(game.Game.services, DailyBonus.PREFS_KEY));
        // Three days have gone by, yet the bonus is not due: a bad value restarts the wait instead
        // of counting as a very old moment.
        Assert.False(DailyBonus.IsReadyToShow(game.Game));
        Assert.Equal(DailyBonus.Encode(game.Clock.Now).ToString(CultureInfo.InvariantCulture),
            game.Prefs.GetString(DailyBonus.PREFS_KEY));
    }

    // accessOrder, kind draw, smallest and largest amount
    [Theory]
    [InlineData(0, 0, 500, 1500)]
    [InlineData(1, 1, 1500, 2500)]
    [InlineData(2, 2, 2500, 5000)]
    [InlineData(3, 0, 5000, 10000)]
    [InlineData(4, 1, 10000, 25000)]
    [InlineData(5, 2, 50000, 100000)]
    [InlineData(0, 6, 50, 100)]
    [InlineData(1, 7, 100, 250)]
    [InlineData(2, 8, 250, 500)]
    [InlineData(3, 6, 500, 750)]
    [InlineData(4, 7, 750, 1000)]
    [InlineData(5, 8, 1000, 1250)]
    [InlineData(0, 3, 5, 10)]
    [InlineData(5, 5, 5, 10)]
    [InlineData(2, 9, 1, 1)]
    public void Reward_ranges_grow_with_the_exchange(int accessOrder, int r, int min, int max)
    {
        var game = new BonusGame();
        game.OnExchange(accessOrder);
        // Ten kind draws: 0 to 2 give money, 3 to 5 ingots, 6 to 8 experience, and only 9 a coin.
        // The rows use different draws of a group to show that they act alike.
        var expected = r switch { <= 2 => DailyBonusRewardType.Money, <= 5 => DailyBonusRewardType.Ingots, <= 8 => DailyBonusRewardType.Exp, _ => DailyBonusRewardType.Coins };

        // The extreme integers are clamped to the ends of whatever range the bonus asks for, so
        // two draws reveal its smallest and largest reward without the test knowing the range. For
        // a coin both give 1.
        var low = game.Draw(r, int.MinValue);
        var high = game.Draw(r, int.MaxValue);

        Assert.Equal((expected, (float)min), (low.rewardType, low.rewardValue));
        Assert.Equal((expected, (float)max), (high.rewardType, high.rewardValue));
    }

    [Fact]
    public void Money_on_the_last_exchange_is_a_multiple_of_5000_from_50000_to_100000()
    {
        var game = new BonusGame();
        game.OnExchange(5);
        var seen = new HashSet<float>();
        for (var i = 4; i <= 24; i++)
        {
            var bonus = game.Draw(1, i);
            Assert.Equal(0, bonus.rewardValue % 5000);
            Assert.InRange(bonus.rewardValue, 50000, 100000);
            seen.Add(bonus.rewardValue);
        }
        // From 50000 to 100000 in steps of 5000 there are 50000 / 5000 + 1 = 11 amounts. The 21
        // draws must reach all of them; repeats fall together in the set.
        Assert.Equal(11, seen.Count);
    }

    [Fact]
    public void Kind_is_drawn_from_0_to_9_before_the_amount()
    {
        var game = new BonusGame();
        // Enqueued by hand because Draw empties the queue afterwards, which would hide whether the
        // 7 was used.
        game.Random.Ints.Enqueue(99); // clamps to 9: a coin, no amount draw
        game.Random.Ints.Enqueue(7);
        var bonus = new DailyBonus(game.Game);
        bonus.SetBonus();
        Assert.Equal((DailyBonusRewardType.Coins, 1f), (bonus.rewardType, bonus.rewardValue));
        Assert.Equal(new[] { 7 }, game.Random.Ints);
    }

    [Fact]
    public void Advert_doubles_ingots_and_the_event_reports_the_doubled_amount()
    {
        var game = new BonusGame();
        var bonus = game.Draw(4, 7);
        Assert.Equal((DailyBonusRewardType.Ingots, 7f), (bonus.rewardType, bonus.rewardValue));
        bonus.Double();
        bonus.Double(); // one advert doubles once
        // Drops what was recorded before collecting, so that the single event checked below is the
        // one Collect sends.
        game.Analytics.Events.Clear();

        bonus.Collect();

        // 7 doubled once is 14; a second doubling would give 28. The event carries the same 14, as
        // text.
        Assert.Equal(14, game.Game.walletManager.GetIngots());
        var (key, props) = Assert.Single(game.Analytics.Events);
        Assert.Equal("DailyBonus", key);
        Assert.Equal(new KeyValuePair<string, object>("ingots", "14"), Assert.Single(props!));
    }

    [Theory]
    [InlineData(0, 3, "money", "1500")]
    [InlineData(6, 8, "exp", "80")]
    [InlineData(9, 0, "coins", "1")]
    public void Collecting_books_each_kind(int r, int amount, string property, string text)
    {
        var game = new BonusGame();
        // Read before collecting because the wallet does not start empty; the reward is checked as
        // the difference.
        var money = game.Game.walletManager.GetMoney();
        var bonus = game.Draw(r, amount);
        game.Ui.Calls.Clear();
        game.Analytics.Events.Clear();

        bonus.Collect();

        var w = game.Game.walletManager;
        switch (bonus.rewardType)
        {
            case DailyBonusRewardType.Money:
                // The amount draw counts steps, not units: 3 becomes 1500 money on the starting
                // exchange, and 8 becomes 80 experience below.
                Assert.Equal(money + 1500, w.GetMoney());
                Assert.Equal(new[] { "AddMoney 1500" }, game.Ui.Calls);
                break;
            case DailyBonusRewardType.Exp:
                Assert.Equal(80, game.Game.upgradeManager.GetExp());
                Assert.Equal(new[] { "AddExp dailyReward 80", "AddLocalizedMessage exp_value 80" }, game.Ui.Calls);
                break;
            default:
                Assert.Equal(1, w.GetCoins());
                break;
        }
        var (key, props) = Assert.Single(game.Analytics.Events);
        // The cast to object gives the expected tuple the same element type as the event's
        // property values.
        Assert.Equal(("DailyBonus", property, (object)text), (key, props!.GetAt(0).Key, props.GetAt(0).Value));
    }

    [Fact]
    public void Daily_experience_is_scaled_like_every_award_and_the_line_shows_the_drawn_amount()
    {
        var game = new BonusGame();
        game.Game.upgradeManager.Add(UpgradeType.EXP_PLUS);
        var bonus = game.Draw(6, 10);
        game.Ui.Calls.Clear();
        bonus.Collect();
        // The draw of 10 is worth 100 experience, and the upgrade adds a tenth when it is booked,
        // giving 110. The message keeps the 100 that was drawn.
        Assert.Equal(110, game.Game.upgradeManager.GetExp());
        Assert.Equal(new[] { "AddExp dailyReward 110", "AddLocalizedMessage exp_value 100" }, game.Ui.Calls);
    }
    /// <summary>
    /// Collect and CollectAgain press the same button; they differ in the answer expected, true for
    /// the press that pays and false for a repeat.
    /// </summary>
    public enum BonusStep { Collect, CollectAgain, Double, Reopen }

    /// <summary>
    /// A showing pays once however often collect is pressed, and a reward drawn but not collected (the
    /// game was killed with the popup open) is offered again, as it was (doubled too), not drawn anew.
    /// </summary>
    [Theory]
    [InlineData(new[] { BonusStep.Collect, BonusStep.CollectAgain }, 7)]
    [InlineData(new[] { BonusStep.Collect, BonusStep.CollectAgain, BonusStep.CollectAgain }, 7)]
    [InlineData(new[] { BonusStep.Reopen, BonusStep.Collect }, 7)]
    [InlineData(new[] { BonusStep.Double, BonusStep.Reopen, BonusStep.Collect, BonusStep.CollectAgain }, 14)]
    [InlineData(new[] { BonusStep.Collect, BonusStep.Reopen, BonusStep.Collect }, 7 + 9)]
    public void A_showing_pays_once_and_an_uncollected_reward_is_offered_again(BonusStep[] steps, int ingots)
    {
        var game = new BonusGame();
        var start = game.Game.data.wallet.ingots;
        game.Random.Ints.Enqueue(3); // ingots
        game.Random.Ints.Enqueue(7);
        var bonus = DailyBonus.Open(game.Game);
        // Open stores the reward before anything is collected, which is what lets it survive a
        // killed game.
        Assert.True(game.Prefs.HasKey(DailyBonus.REWARD_PREFS_KEY));
        foreach (var step in steps)
        {
            switch (step)
            {
                case BonusStep.Collect: Assert.True(bonus.Collect()); break;
                case BonusStep.CollectAgain: Assert.False(bonus.Collect()); break;
                case BonusStep.Double: bonus.Double(); break;
                case BonusStep.Reopen:
                    // A later showing, or the game started again after it was killed with the popup open
                    // (the reward is read from the stored preferences either way).
                    game.Random.Ints.Enqueue(3);
                    // 9 differs from the first draw of 7, so the total shows which reward was
                    // paid. Reopening before collecting still pays 7 and leaves these numbers
                    // unused; reopening after collecting draws anew, for 7 + 9 = 16.
                    game.Random.Ints.Enqueue(9);
                    // The old object is dropped, so a doubling made on it can only reach the new
                    // one through the preferences.
                    bonus = DailyBonus.Open(game.Game);
                    break;
            }
        }
        Assert.Equal(start + ingots, game.Game.data.wallet.ingots);
        // Every row ends with the open reward collected, so nothing may stay stored that a later
        // showing could pay again.
        Assert.False(game.Prefs.HasKey(DailyBonus.REWARD_PREFS_KEY));
    }
}
