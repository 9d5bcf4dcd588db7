/*
 * Drives the turn button and the status bar through a whole test scene and checks what the player
 * would see. Each test builds its own TestScene, sends clicks, keys or hovers through the host,
 * moves time on with Step, then reads the game, the popups and the button. Game days are read only
 * after stepping past the spin, because a press does not count the day until then.
 * SetMoneyAgainstDayCosts works on the _scene field, so a test must assign that before calling it.
 */
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Finance;
using Vestra.UI.Missions;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.MenuBar;

namespace Vestra.UI.Tests.Views;

public sealed class TurnAndStatusBarTests
{
    /// <summary>The scene of the running test (each test makes its own).</summary>
    private TestScene _scene = null!;

    private static TurnButton Turn(TestScene t) => t.Gui.MenuButtons!.TurnButton;

    /// <summary>
    /// Puts an already started mission whose turn equals its first constructor argument straight
    /// into the game data, then hands the button the manager's fresh CanMakeTurn answer, since
    /// StartMission is not used here.
    /// </summary>
    private static void BlockWithInvestingMission(TestScene t)
    {
        var mission = new MissionDataInvesting(5, 1000) { state = MissionState.STARTED, turn = 5 };
        t.Scene.Game.data.missionsInvesting.Add(mission);
        Turn(t).MissionsBlockerEvent(t.Scene.Game.missionsManager.CanMakeTurn());
    }

    /// <summary>
    /// Leaves the wallet at the day costs plus the difference. With costs of 100 and 1000
    /// available, a difference of -0.01 adds -900.01 and leaves 99.99.
    /// </summary>
    private void SetMoneyAgainstDayCosts(double difference)
    {
        var wallet = _scene.Scene.Game.walletManager;
        wallet.AddMoney(wallet.GetPayPerTurn() + difference - wallet.GetAvailableMoney(), false);
    }

    /// <summary>
    /// The first row is blocked by both the mission and the money, so it proves which one wins. The
    /// second is short by a single cent and the third has exactly the costs. A null popup means the
    /// turn goes through.
    /// </summary>
    [Theory]
    [InlineData(true, -0.01, nameof(MissionInvestingPopup), "hasMissionToClose")]
    [InlineData(false, -0.01, nameof(MoneyBlockerPopup), "noMoneyForTurn")]
    [InlineData(false, 0.0, null, null)]
    public void The_mission_blocker_comes_first_then_the_money_blocker_and_equal_money_turns(bool mission, double money, string? popup, string? message)
    {
        var t = _scene = new TestScene();
        if (mission) BlockWithInvestingMission(t);
        SetMoneyAgainstDayCosts(money);
        var day = t.Scene.Game.GetDay();

        t.Host.Click("TurnButton");
        // Steps a little past the full spin, so a day that was wrongly let through would already
        // show in the count.
        t.Host.Step(TurnButton.SpinSeconds + 0.1f);

        Assert.Equal(popup is null ? day + 1 : day, t.Scene.Game.GetDay());
        Assert.Equal(popup, t.Gui.TopmostPopup?.Name);
        Assert.Equal(message is null ? Array.Empty<string>() : new[] { t.Localization.Translate(message) }, t.Gui.notifyPanel.Messages);
        Assert.Equal(popup is null ? Turn(t).NormalColor : Turn(t).BlockedColor, Turn(t).GetButton().Color);
        // The popup must hold the very object in the game data, not an equal one.
        if (mission) Assert.Same(t.Scene.Game.data.missionsInvesting[0], t.Gui.Popups.Last<MissionInvestingPopup>()!.mission);
    }

    [Fact]
    public void A_press_queued_during_the_spin_is_dropped_when_the_day_before_blocked_the_turn_and_the_next_one_is_refused()
    {
        var t = new TestScene();
        // An accepted order mission one day before its last: the first day makes it wait to be closed.
        var game = t.Scene.Game;
        game.data.products.Single(p => p.key == "wheat").unlocked = true;
        // Turn 2 of 3: the first day brings it to 3, and from then on it blocks the next turn.
        var mission = new MissionDataOrder(3, "wheat", game.productsManager.GetProductController("wheat").GetLastCost(), 1) { raise = true, turn = 2 };
        game.data.missionsOrder.Add(mission);
        game.missionsManager.StartMission(mission);
        var day = game.GetDay();

        t.Host.Click("TurnButton");
        // Still inside the first spin, so the next click is queued instead of starting a spin.
        t.Host.Step(0.3f);
        t.Host.Click("TurnButton");
        // Long enough for a second full spin, so a queued press that was not dropped would be seen
        // as a second day or a popup.
        t.Host.Step(TurnButton.SpinSeconds * 2 + 0.2f);
        Assert.Equal(day + 1, game.GetDay());
        Assert.Null(t.Gui.TopmostPopup);

        // Unlike the queued press, which vanishes silently, a fresh press is refused openly with a
        // popup and a message, and the mission stays at turn 3.
        t.Host.Click("TurnButton");
        t.Host.Step(TurnButton.SpinSeconds + 0.2f);
        Assert.Equal(day + 1, game.GetDay());
        Assert.Equal(3, mission.turn);
        Assert.Equal(nameof(MissionOrderPopup), t.Gui.TopmostPopup?.Name);
        Assert.Equal(new[] { t.Localization.Translate("hasMissionToClose") }, t.Gui.notifyPanel.Messages);
    }

    [Theory]
    [InlineData(UiKey.Space)]
    [InlineData(UiKey.Enter)]
    public void A_stray_Space_or_Enter_never_runs_a_day_and_a_press_during_the_spin_queues_one_more(UiKey key)
    {
        var t = _scene = new TestScene();
        var day = t.Scene.Game.GetDay();

        // No focus: the key goes nowhere near the turn button.
        t.Host.Key(key);
        t.Host.Key(key);
        t.Host.Step(TurnButton.SpinSeconds + 0.1f);
        Assert.Equal(day, t.Scene.Game.GetDay());

        // Focused by Tab, the key presses it; a second press (or a click) during the spin queues one
        // more day, never more than one.
        t.Host.Root.Focus.Set(Turn(t).GetButton());
        // Three presses in all: the first starts the spin, the second queues a day, and the click
        // 0.3 seconds later finds the queue taken. That gives day + 2, not day + 3.
        t.Host.Key(key);
        t.Host.Key(key);
        t.Host.Step(0.3f);
        t.Host.Click("TurnButton");
        // The extra fast spins leave room for a third day to run if the queue ever held more than
        // one.
        t.Host.Step(TurnButton.SpinSeconds + 4 * TurnButton.FastSpinSeconds);
        Assert.Equal(day + 2, t.Scene.Game.GetDay());
        Assert.Equal((day + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), Turn(t).DaysCounter.Text);
    }

    [Fact]
    public void The_day_costs_in_the_status_bar_follow_an_upgrade_bought_with_coins()
    {
        var t = _scene = new TestScene();
        var bar = t.Gui.MenuButtons!.StatisticsButton;
        var game = t.Scene.Game;
        game.walletManager.AddCoins(5);
        // Lets the bar settle, so that the text kept for comparison is the real starting value.
        t.Host.Step(0.6f);
        var before = bar.PayPerDay.Text;

        Assert.True(game.upgradeManager.Upgrade(UpgradeType.STOCK_PAY_PER_DAY_MINUS));
        t.Host.Step(0.1f);
        Assert.Equal(Formats.FormatMoney(-game.walletManager.GetPayPerTurn()), bar.PayPerDay.Text);
        // Guards against a pass where neither the costs nor the text changed.
        Assert.NotEqual(before, bar.PayPerDay.Text);
    }

    [Fact]
    public void The_status_bar_follows_money_coins_ingots_and_experience_and_the_language()
    {
        var t = _scene = new TestScene();
        var bar = t.Gui.MenuButtons!.StatisticsButton;
        var wallet = t.Scene.Game.walletManager;
        t.Host.Step(0.6f);
        Assert.Equal(Formats.FormatMoney(wallet.GetAvailableMoney()), bar.Money.Text);
        Assert.Equal(Formats.FormatMoney(-wallet.GetPayPerTurn()), bar.PayPerDay.Text);
        Assert.StartsWith("-", bar.PayPerDay.Text, StringComparison.Ordinal);
        Assert.Equal(("0", "0", "Level 1", 0f), (bar.Coins.Text, bar.Ingots.Text, bar.Level.Text, bar.LevelFill.FillAmount));

        wallet.AddMoney(-123.5, false);
        t.Host.Step(0.6f);
        Assert.Equal(Formats.FormatMoney(wallet.GetAvailableMoney()), bar.Money.Text);

        // Level 2 runs from 500 to 1020 experience, so 760 gives (760 - 500) / 520 = 0.5 of the
        // bar. Reaching it also brings the one coin expected below.
        t.Scene.Game.upgradeManager.AddExp(EXP.dailyReward, "760");
        t.Scene.Game.walletManager.AddIngots(4);
        // Read without a step in between: these labels must follow at once, while the money text
        // is given 0.6 seconds.
        Assert.Equal(("1", "4", "Level 2"), (bar.Coins.Text, bar.Ingots.Text, bar.Level.Text));
        Assert.Equal(0.5f, bar.LevelFill.FillAmount, 5);
        t.Host.Step(6f);
        t.Snapshot("menu-bar");

        t.Localization.SetLanguage("es");
        Assert.Equal("Nivel 2", bar.Level.Text);

        t.Host.Click("StatisticsButton");
        Assert.IsType<StatisticsPopup>(t.Gui.TopmostPopup);
    }

    [Fact]
    public void The_idle_nudge_waits_plays_a_few_cycles_comes_back_only_after_input_and_stops_for_spins_popups_and_pauses()
    {
        var t = _scene = new TestScene();
        var turn = Turn(t);
        t.Host.Step(TurnButton.NudgeDelaySeconds - 0.5f);
        Assert.False(turn.IsNudging);
        // Half a second left to wait, then into the first punch.
        t.Host.Step(0.5f + TurnButton.PunchSeconds / 2);
        Assert.True(turn.IsNudging);

        // A few punches, then the icon rests upright and nothing moves any more: the host may stop drawing.
        t.Host.Step(TurnButton.NudgeCycles * TurnButton.PunchSeconds);
        Assert.False(turn.IsNudging);
        Assert.Equal(0f, turn.IconImage.Rotation);
        t.Host.Step(1f);
        Assert.False(t.Scene.IsAnimating, "an idle window animates nothing");
        // Nobody is there: it does not come back by itself.
        t.Host.Step(TurnButton.NudgeEverySeconds * 2);
        Assert.False(turn.IsNudging);
        Assert.False(t.Scene.IsAnimating);

        // The interval has long passed, so the first input brings the wiggle straight back.
        t.Host.Hover("NewsTab/Button");
        t.Host.Step(0.1f);
        Assert.True(turn.IsNudging);
        // More input soon after does not bring the next wiggle before its time.
        t.Host.Step(TurnButton.NudgeCycles * TurnButton.PunchSeconds);
        t.Host.Hover("MissionsTab/Button");
        t.Host.Step(0.1f);
        Assert.False(turn.IsNudging);

        // The interval counts from the start of the last wiggle, not from the last hover. The
        // cycles and short steps since then have used up part of it, hence the 1.5 seconds of
        // slack.
        Assert.InRange(SecondsUntilNudge(t, turn), TurnButton.NudgeEverySeconds - 1.5f, TurnButton.NudgeEverySeconds);
        // SecondsUntilNudge returns while the button is wiggling, so this checks that a pause cuts
        // a running wiggle short and sets the icon upright. The same holds for the popup opened
        // further down.
        t.Gui.OnApplicationPause(true);
        t.Host.Step(0.1f);
        Assert.False(turn.IsNudging);
        Assert.Equal(0f, turn.IconImage.Rotation);
        t.Gui.OnApplicationPause(false);
        // A pause starts the wait afresh, so nearly the whole interval must pass again.
        Assert.InRange(SecondsUntilNudge(t, turn), TurnButton.NudgeEverySeconds - 0.5f, TurnButton.NudgeEverySeconds);

        t.Gui.OpenStatistics();
        t.Host.Step(0.1f);
        Assert.False(turn.IsNudging);
        t.Gui.Popups.Last<StatisticsPopup>()!.Close();
        t.Host.Step(0.4f);

        var day = t.Scene.Game.GetDay();
        t.Host.Click("TurnButton");
        Assert.False(turn.IsNudging);
        t.Host.Step(TurnButton.SpinSeconds + 0.05f);
        Assert.Equal(day + 1, t.Scene.Game.GetDay());
        Assert.Equal(0f, turn.IconImage.Rotation);
        Assert.False(turn.IsNudging);
        // Only the upper limit matters here: after a spin the wiggle returns within one interval.
        Assert.InRange(SecondsUntilNudge(t, turn), 0f, TurnButton.NudgeEverySeconds);
    }

    /// <summary>Steps frame by frame until the turn button wiggles; the seconds that took.</summary>
    private static float SecondsUntilNudge(TestScene t, TurnButton turn)
    {
        var waited = 0f;
        // The limit of three intervals keeps a wiggle that never comes from hanging the test; the
        // assert after the loop then reports it.
        while (!turn.IsNudging && waited < 3 * TurnButton.NudgeEverySeconds)
        {
            // Steps of one thirtieth of a second keep the measured time accurate to about a frame.
            t.Host.Step(1f / 30f);
            waited += 1f / 30f;
        }
        Assert.True(turn.IsNudging, "the wiggle did not come back");
        return waited;
    }
}
