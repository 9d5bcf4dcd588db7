/*
 * Checks which sound cues the game asks for, using a full test scene whose player only records
 * them. NewScene discards the cues from start-up, a test then acts on the game or its UI, and host
 * steps give the cues time to reach sound.Played. Because cues are collected per frame, a test
 * steps the host before it reads or clears the list. The later tests cover cues that replace one
 * another, the limit on day ticks, and volume settings shared through the scene's services.
 */
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Trade;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Tests.Sound;

public class SoundCuesTests
{
    /// <summary>
    /// The 1 s step lets start-up cues come out before Clear, so Played holds only what the test
    /// itself causes.
    /// </summary>
    private static (TestScene Scene, RecordingSoundPlayer Sound) NewScene()
    {
        var scene = new TestScene();
        var sound = (RecordingSoundPlayer)scene.Services.Sound;
        scene.Host.Step(1f);
        sound.Clear();
        return (scene, sound);
    }

    /// <summary>
    /// Opens one wheat order at the latest price and fails the test at once if the trade manager
    /// refuses it. The returned order is the one to pass to CloseOrder.
    /// </summary>
    private static OrderData OpenWheat(TestScene s)
    {
        var trade = s.Game.tradeManager;
        var price = s.Game.productsManager.GetProductController("wheat").GetLastCost();
        var order = new OrderData(true, false, "wheat", 1, price, trade.GetOpenCommissionPercent("wheat"), trade.GetDayCommissionPercent("wheat"));
        Assert.True(trade.AddOrder(order));
        return order;
    }

    public static TheoryData<string, SoundCue> Actions => new()
    {
        { "press", SoundCue.Press },
        { "open order", SoundCue.OrderOpened },
        { "close order with a loss", SoundCue.ClosedLoss },
        { "close order with a profit", SoundCue.ClosedProfit },
        { "place option", SoundCue.OptionPlaced },
        { "day", SoundCue.DayTurn },
        { "mission offered", SoundCue.MissionOffered },
        { "reward", SoundCue.RewardRevealed },
        { "no money for the day", SoundCue.Blocker },
        { "level", SoundCue.LevelReached },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_action_asks_for_its_cue_once(string action, SoundCue expected)
    {
        var (s, sound) = NewScene();
        var game = s.Game;
        switch (action)
        {
            case "press": s.Gui.MenuButtons!.News.PerformClick(); break;
            case "open order": OpenWheat(s); break;
            case "close order with a loss":
            {
                // The step and Clear remove the opening cue first. No day passes, so the price has
                // not moved, and closing at that price is still expected to count as a loss.
                var order = OpenWheat(s);
                s.Host.Step(1f);
                sound.Clear();
                game.tradeManager.CloseOrder(order);
                break;
            }
            case "close order with a profit":
            {
                var order = OpenWheat(s);
                s.Host.Step(1f);
                sound.Clear();
                // Tripling the open cost, say 10 to 30, leaves a profit even after commissions.
                order.currentCost = order.openCost * 3;
                game.tradeManager.CloseOrder(order);
                break;
            }
            case "place option":
                game.tradeManager.AddOption(new OptionData("wheat", game.productsManager.GetProductController("wheat").GetLastCost(), OptionData.DEFAULT_PERIOD));
                break;
            case "day": Assert.Null(game.MakeTurn().Blocker); break;
            case "mission offered": game.missionsManager.AddMissionCoinsForMoney(); break;
            case "reward": game.RewardBooked(); break;
            case "no money for the day":
                // Takes away the whole balance and a million more: with 5,000 in the wallet the
                // change is -1,005,000 and the balance ends at -1,000,000, so the turn is blocked.
                game.walletManager.AddMoney(-game.walletManager.GetMoney() - 1_000_000, false);
                Assert.NotNull(game.MakeTurn().Blocker);
                break;
            case "level": game.Raise(new LevelReached(2)); break;
        }
        // The second step would reveal a cue repeated in the next frame. The comparison is with
        // the whole list, so an extra cue of another kind fails as well.
        s.Host.Step(0.1f);
        s.Host.Step(0.1f);
        Assert.Equal(new[] { expected }, sound.Played);
    }

    [Fact]
    public void A_press_that_opens_an_order_sounds_as_the_order_only()
    {
        var (s, sound) = NewScene();
        var button = new Button("x");
        s.Scene.Root.Canvas.Add(button);
        button.Clicked += () => OpenWheat(s);
        // The press and the order happen within the same click, before a step, so the two cues
        // compete in one frame and only the order's is played.
        button.PerformClick();
        s.Host.Step(0.1f);
        Assert.Equal(new[] { SoundCue.OrderOpened }, sound.Played);
    }

    [Fact]
    public void Quick_days_give_one_day_cue_per_interval()
    {
        var (s, sound) = NewScene();
        for (var i = 0; i < 10; i++)
        {
            Assert.Null(s.Game.MakeTurn().Blocker);
            s.Host.Step(0.05f);
        }
        // Ten days in half a second: one tick; after the pause, the next day ticks again.
        Assert.Equal(new[] { SoundCue.DayTurn }, sound.Played.Where(c => c == SoundCue.DayTurn));
        s.Host.Step(1f);
        s.Game.MakeTurn();
        s.Host.Step(0.05f);
        // The count covers the whole test: one tick from the ten quick days and one from the day
        // after the pause.
        Assert.Equal(2, sound.Played.Count(c => c == SoundCue.DayTurn));
    }

    [Fact]
    public void A_new_news_on_a_held_product_replaces_the_day_tick()
    {
        var (s, sound) = NewScene();
        OpenWheat(s);
        s.Host.Step(1f);
        // The day on which news about wheat arrives is not fixed, so days are played until the cue
        // is heard, with 300 as the limit.
        for (var day = 0; day < 300 && !sound.Played.Contains(SoundCue.HeldNews); day++)
        {
            sound.Clear();
            Assert.Null(s.Game.MakeTurn().Blocker);
            var moved = s.Game.newsManager.GetAll().Any(n => n.IsLastNews() && s.Game.newsManager.IsNewsAffectGoods(n, "wheat"));
            s.Host.Step(1f);
            // Checked in both directions: a day with fresh wheat news must sound the cue, and a
            // day without it must not.
            Assert.Equal(moved, sound.Played.Contains(SoundCue.HeldNews));
        }
        // Without this, 300 days with no wheat news would pass without testing the cue at all.
        Assert.Contains(SoundCue.HeldNews, sound.Played);
    }

    [Fact]
    public void Volumes_and_mute_reach_the_player_and_are_stored()
    {
        var (s, sound) = NewScene();
        Assert.Equal(SoundLevels.Default, sound.Levels);
        s.Host.Key(UiKey.M);
        Assert.True(sound.Levels.Muted);
        // The copy made by with keeps the mute set by the M key. The 0.33 reaches the player as
        // 0.3, so the volume is rounded on the way.
        s.Ctx.HostSettings.Sound = s.Ctx.HostSettings.Sound with { Master = 0.33f, BackgroundOn = true };
        Assert.Equal(0.3f, sound.Levels.Master, 3);
        Assert.True(sound.Levels.BackgroundOn);
        // A new scene over the same preferences hears the same.
        var again = new TestScene(s.Services);
        Assert.True(again.Ctx.HostSettings.Sound.Muted);
        // Mute wins over the stored master volume: Master is 0.3 here, yet cues play at 0.
        Assert.Equal(0f, again.Ctx.HostSettings.Sound.CueVolume);
    }
}
