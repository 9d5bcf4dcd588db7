/*
 * Drives the real window, and the whole program, under an X server and checks what they show, save
 * and report. The gameplay tests build a window, services, a scene and a FrameLoop inside
 * OnWindowThread, then step the loop by hand while ScriptedInput feeds it clicks and keys. Results
 * are copied into locals and asserted once that thread has ended, with screenshots read through
 * Decode. Other tests start the program as a process and judge its exit code, output and files. A
 * 540 by 960 window shows a canvas of 1080 by 1920, so canvas points are halved before a pixel is
 * looked up.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Rendering;
using Vestra.Game.Core;
using Vestra.Game.Services;
using Vestra.UI.Market;
using Vestra.UI.News;
using Vestra.UI.Settings;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit;
using Vestra.UI.Tutorial;

using UiColor = Vestra.UI.Toolkit.Rendering.Color;
using Vestra.UI;
using Vestra.UI.Adverts;
using Vestra.UI.MenuBar;
using Vestra.UI.Trading;

namespace Vestra.Desktop.Tests;

/// <summary>The real window under a real (or virtual) X server, driven frame by frame on one thread.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class WindowTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture _display;

    public WindowTests(DisplayFixture display) => _display = display;

    /// <summary>Input that the test writes: a queue of snapshots, then nothing.</summary>
    private sealed class ScriptedInput : IInputSource
    {
        /// <summary>
        /// Tests add to this queue before stepping the loop; each Read takes one snapshot from the
        /// front.
        /// </summary>
        public Queue<InputSnapshot> Frames { get; } = new();

        /// <summary>
        /// The layout is not used: the tests give positions in canvas units already, taken from
        /// WorldRect. An empty queue gives None, so the loop can run on without input.
        /// </summary>
        public InputSnapshot Read(CanvasLayout layout) => Frames.Count > 0 ? Frames.Dequeue() : InputSnapshot.None;

        /// <summary>
        /// Press and release are separate snapshots, so the interface sees them in different
        /// frames. Nothing is clicked until the loop steps, which is why callers run two frames
        /// after it.
        /// </summary>
        public void Click(Vector2 at)
        {
            Frames.Enqueue(new InputSnapshot { Pointer = at, PointerDown = true, PointerPressed = true });
            Frames.Enqueue(new InputSnapshot { Pointer = at, PointerReleased = true });
        }
    }

    [WindowFact]
    public void The_game_opens_on_the_product_screen_follows_clicks_and_shows_an_advert_break()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // The break is short, so the test does not wait long.
        File.WriteAllText(Path.Combine(data, "services.json"), """{ "ads": { "breakSeconds": 1 } }""");

        // What the asserts need is copied into these locals, because the scene and the window are
        // gone when they run.
        var shots = new Dictionary<string, byte[]>();
        var rects = new Dictionary<string, Rect>();
        (int, int) fullscreen = default, restored = default, monitor = default;
        int day = -1, rewards = 0;
        string? screenAfterTab = null, openPopup = null;
        OnWindowThread(() =>
        {
            // Using declarations are disposed in reverse order, so the services close before the
            // window does.
            using var window = GameWindow.Open((540, 960), AssetPaths.NextToExecutable(), new Log());
            using var services = DesktopServices.Create(data, new Log());
            // This run is about the market and the menu; the tutorial has its own window test.
            services.Preferences.SetInt(Vestra.UI.Tutorial.TutorialGuide.StepKey, Vestra.UI.Tutorial.TutorialGuide.FinishedStep);
            var scene = new GameScene(services.Platform);
            var input = new ScriptedInput();
            var loop = new FrameLoop(window, scene, input, new FrameStats()) { DrawEveryFrame = true };
            void Frames(int n, string? shot = null)
            {
                for (var i = 0; i < n; i++) loop.Step();
                if (shot == null) return;
                // The picture comes from one extra step, so Frames(5, "products") moves the game
                // on by six frames.
                loop.Step(capture: true);
                shots[shot] = loop.LastCapture!;
            }
            void Click(Node node)
            {
                // The position is read at the moment of the click, so the node must have been laid
                // out by an earlier frame and should no longer be moving.
                input.Click(node.WorldRect.Center);
                Frames(2);
            }

            // The interface is built by the first frame, so these steps must come before any Find.
            Frames(5, "products");
            rects["turn"] = scene.Root.Find("TurnButton")!.WorldRect;
            rects["menu"] = scene.Root.Find("MenuBar")!.WorldRect;

            // Any product will do, so the first visible row in tree order is taken.
            var row = Descendants(scene.Root.RootNode).First(n => n.Name.StartsWith("Product_", StringComparison.Ordinal) && n.Visible);
            Click(row);
            Frames(20, "popup");
            openPopup = scene.Gui.Popups.Last<ProductPopup>()!.IsOpen ? "product" : null;
            // Escape closes the popup, and the frames after it let it disappear before the tabs
            // beneath are clicked.
            input.Frames.Enqueue(new InputSnapshot { KeysPressed = new[] { UiKey.Escape } });
            Frames(20);

            Click(scene.Root.Find("NewsTab")!);
            Frames(10, "news");
            screenAfterTab = scene.Gui.CurrentScreen?.Name;
            Click(scene.Root.Find("ProductsTab")!);
            Click(scene.Root.Find("TurnButton")!);
            // Seconds times frames per second gives the frames one spin needs, and ten more are a
            // margin; the day is read after that.
            Frames((int)(TurnButton.SpinSeconds * FPSTarget.DEFAULT_TARGET) + 10, "day1");
            day = scene.Game.GetDay();

            // An advert requested the way the game does it: the break covers the window, counts down, pays.
            scene.Ads.ShowRewardedAd("REWARD_BONUS", () => rewards++);
            Frames(3, "break");
            var button = scene.Root.Find(RewardedBreak.ButtonName)!;
            rects["breakButton"] = button.WorldRect;
            // The break counts down over these frames, and its button is pressed afterwards to
            // close it.
            Frames(40);
            Click(button);
            Frames(3);

            // F11: borderless fullscreen on the monitor, then back to the window's own size.
            var f11 = new InputSnapshot { KeysPressed = new[] { UiKey.F11 } };
            input.Frames.Enqueue(f11);
            Frames(5);
            // The size is asked from raylib, so it shows what the window really did and not what
            // the loop believes.
            fullscreen = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Frames.Enqueue(f11);
            Frames(5);
            restored = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            monitor = (Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
            // Quit and Unload run while the window and the services are still open; the using
            // declarations close those afterwards.
            loop.Lifecycle.Quit();
            scene.Unload();
        });

        // With this variable set, the pictures are kept in that folder for a look by eye. Each is
        // written before its own asserts, so a picture that fails them is kept too.
        var keep = Environment.GetEnvironmentVariable("VESTRA_SNAPSHOT_DIR");
        foreach (var (name, png) in shots)
        {
            if (!string.IsNullOrEmpty(keep)) File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(keep).FullName, $"window-{name}.png"), png);
            var (w, h, colours, _) = Decode(png);
            Assert.Equal((540, 960), (w, h));
            // A blank or half-drawn window has few colours; 64 is a rough floor and not an exact
            // count.
            Assert.True(colours >= 64, $"the {name} screenshot looks blank: {colours} distinct colours");
        }
        Assert.Equal("product", openPopup);
        Assert.Equal("NewsScreen", screenAfterTab);
        Assert.True(day == 1, $"day {day} after one press of the turn button");
        Assert.Equal(1, rewards);
        Assert.Equal(monitor, fullscreen);
        Assert.Equal((540, 960), restored);

        var (_, _, _, products) = Decode(shots["products"]);
        var (_, _, _, breakShot) = Decode(shots["break"]);
        // The menu bar is drawn at the bottom: its turn button stands out from the bar around it.
        var turn = rects["turn"].Center / 2;
        // Four canvas units in from the bar's left edge lies bar background, level with the
        // middle. Halving turns canvas units into window pixels.
        var beside = new Vector2(rects["menu"].X + 4, rects["menu"].Center.Y) / 2;
        Assert.NotEqual(products((int)turn.X, (int)turn.Y), products((int)beside.X, (int)beside.Y));
        // The advert break's card covers the product screen, its button included.
        var b = rects["breakButton"].Center / 2;
        // The same pixel is read in both pictures, at the centre of the break's button, which the
        // product screen does not have.
        Assert.NotEqual(products((int)b.X, (int)b.Y), breakShot((int)b.X, (int)b.Y));
        Assert.True(Changed(shots["products"], shots["break"]) > 0.5, "the advert break does not cover the window");
        // Both pictures were taken on the product screen, so a difference comes from the turn and
        // not from another tab.
        Assert.True(Changed(shots["products"], shots["day1"]) > 0, "the day turn changed nothing on screen");
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "the game was not saved");
    }

    [WindowFact]
    public void The_core_loop_buys_wheat_turns_days_closes_the_order_and_takes_two_adverts_through_clicks()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // The break lasts a second: the two adverts are real breaks, watched to their reward.
        File.WriteAllText(Path.Combine(data, "services.json"), """{ "ads": { "breakSeconds": 1 } }""");

        // Steps that never came are named here. The list is asserted empty before anything else,
        // so a failure tells where the run stopped.
        var log = new List<string>();
        // Pairs of the text on screen and the text made from the model, gathered while the game
        // runs and compared at the end.
        var seen = new Dictionary<string, (string Shown, string Model)>();
        byte[]? resultShot = null, beforeShot = null;
        string? productInPopup = null;
        int max = -1, quantity = -1, ordersAfterClose = -1, day = -1, adsWatched = -1;
        // These start as the opposite of what is expected, so a run that ends early cannot pass by
        // its starting values.
        bool pillShown = false, productPopupClosedByBuy = false, adsButtonAfter = true;
        double moneyAfterClose = 0, moneyAtEnd = 0, expectedAtEnd = 0, moneyBeforeClose = 0, expectedAfterClose = 0;
        OnWindowThread(() =>
        {
            using var window = GameWindow.Open((540, 960), AssetPaths.NextToExecutable(), new Log());
            using var services = DesktopServices.Create(data, new Log());
            services.Preferences.SetInt(Vestra.UI.Tutorial.TutorialGuide.StepKey, Vestra.UI.Tutorial.TutorialGuide.FinishedStep);
            var scene = new GameScene(services.Platform);
            var input = new ScriptedInput();
            var loop = new FrameLoop(window, scene, input, new FrameStats()) { DrawEveryFrame = true };
            void Frames(int n)
            {
                for (var i = 0; i < n; i++) loop.Step();
            }
            // Waits, a bounded number of frames, until the window stands where a player could go on.
            bool Until(string what, Func<bool> ready)
            {
                // The condition is tested before each step, so one that already holds costs no
                // frames. The limit is five seconds' worth of frames, after which the wait is
                // logged as failed.
                for (var i = 0; i < 5 * FPSTarget.DEFAULT_TARGET && !ready(); i++) loop.Step();
                if (ready()) return true;
                log.Add($"never: {what} (topmost popup {scene.Gui.TopmostPopup?.Name ?? "none"})");
                return false;
            }
            void Click(Node node)
            {
                input.Click(node.WorldRect.Center);
                Frames(2);
            }
            // A popup still growing or sliding has buttons on the move, and a click aimed at its
            // current place could miss. So it must be open, past its opening, and free of tweens
            // on its window.
            bool Settled(PopupController popup) => popup.IsOpen && !popup.IsOpening && !scene.Tweens.IsTweening(popup.window);

            // The loop; a step that never comes ends it early, and the window is let go of either way.
            void Play()
            {
                Frames(5);
                var gui = scene.Gui;
                var game = scene.Game;
                var trade = game.tradeManager;
                var wallet = game.walletManager;
                var row = gui.productScreen.GetProductListView("wheat")!;
                var status = gui.MenuButtons!.StatisticsButton;
                var turn = gui.MenuButtons.TurnButton;

                // The wheat row opens its product popup; its order button opens the order popup at the maximum.
                Click(row.MainButton);
                if (!Until("the product popup", () => Settled(gui.Popups.Last<ProductPopup>()!))) return;
                productInPopup = gui.Popups.Last<ProductPopup>()!.ProductKey;
                Click(gui.Popups.Last<ProductPopup>()!.OrderButton);
                if (!Until("the order popup", () => Settled(gui.Popups.Last<OrderPopup>()!))) return;
                // The maximum is read before the purchase, and the order is expected to take all
                // of it without the test touching the amount.
                max = trade.GetOrderMaxSize("wheat");
                Click(gui.Popups.Last<OrderPopup>()!.BuyButton);
                // The order object is kept, because GetOrder returns null once it is closed while
                // its profit and advert bonus are still needed for the sums below.
                var order = trade.GetOrder("wheat");
                if (order is null)
                {
                    log.Add("Buy opened no order");
                    return;
                }
                quantity = order.quantity;
                // This wait does not end the run when it fails; the log still makes the test fail
                // afterwards.
                Until("the open-order mode", () => gui.Popups.Last<OrderPopup>()!.CloseOrderButton.IsVisibleInHierarchy && !gui.Popups.Last<ProductPopup>()!.Visible);
                productPopupClosedByBuy = !gui.Popups.Last<ProductPopup>()!.Visible;
                Click(gui.Popups.Last<OrderPopup>()!.CloseButton);
                Until("no popup over the products", () => gui.TopmostPopup is null && !gui.Popups.Last<OrderPopup>()!.Visible);
                // Taken with no popup open, as the picture the result popup is later compared
                // with.
                loop.Step(capture: true);
                beforeShot = loop.LastCapture;

                // Three days through the turn button, each spin to its end.
                for (var d = 1; d <= 3; d++)
                {
                    // The target is one above the current day, so a press that turned two days, or
                    // none, leaves the wait unfulfilled.
                    var target = game.GetDay() + 1;
                    Click(turn.GetButton());
                    // Waiting for the day alone is not enough: a button still spinning or a popup
                    // on top could swallow the next press.
                    if (!Until($"day {target}", () => game.GetDay() == target && !turn.IsSpinning && gui.TopmostPopup is null)) return;
                }
                // While the money rolls, its text passes through amounts in between, which would
                // not match the model.
                Until("the status bar's roll", () => !status.Money.IsRolling);
                day = game.GetDay();
                pillShown = row.OrderButtonBlock.IsVisibleInHierarchy;
                // The expected texts go through the game's own formatter, so what is compared is
                // the value shown and not the way it is written.
                seen["pill"] = (row.OrderProfit.Text, Formats.FormatMoney(trade.GetOrderProfit(order)));
                seen["money"] = (status.Money.Text, Formats.FormatMoney(wallet.GetAvailableMoney()));
                // The status bar shows the daily cost with the opposite sign to GetPayPerTurn,
                // hence the minus.
                seen["day costs"] = (status.PayPerDay.Text, Formats.FormatMoney(-wallet.GetPayPerTurn()));
                seen["day"] = (turn.DaysCounter.Text, day.ToString(System.Globalization.CultureInfo.InvariantCulture));

                // The pill opens the order again; closing it pays out and shows the result.
                Click(row.OrderButtonBlock);
                if (!Until("the open order", () => Settled(gui.Popups.Last<OrderPopup>()!) && gui.Popups.Last<OrderPopup>()!.CloseOrderButton.IsVisibleInHierarchy)) return;
                // Profit, opening cost and money are read before the click, since closing the
                // order changes the wallet.
                var profit = trade.GetOrderProfit(order);
                var x = order.GetOrderOpenCost();
                moneyBeforeClose = wallet.GetMoney();
                // Closing is expected to pay the profit, the opening cost and both commissions on
                // top of it. With made-up numbers: a cost of 100, an opening rate of 0.01 and a
                // daily rate of 0.005 over 3 turns give 100 + 1 + 1.5, plus the profit.
                expectedAfterClose = moneyBeforeClose + profit + x + x * order.openCommissionPercent + x * order.dayCommissionPercent * order.turn;
                Click(gui.Popups.Last<OrderPopup>()!.CloseOrderButton);
                ordersAfterClose = trade.GetOrder("wheat") is null ? 0 : 1;
                var result = gui.Popups.Last<OrderResultPopup>()!;
                if (!Until("the result popup", () => Settled(result) && !gui.Popups.Last<OrderPopup>()!.Visible)) return;
                // The amount in the popup rolls up to its value; the shot waits for the whole roll
                // and five frames more.
                Frames((int)(Vestra.UI.Common.TextMoney.TweenSeconds * FPSTarget.DEFAULT_TARGET) + 5);
                loop.Step(capture: true);
                resultShot = loop.LastCapture;
                moneyAfterClose = wallet.GetMoney();

                // Two adverts: the button, the break's second, its close button.
                for (var ad = 1; ad <= 2; ad++)
                {
                    if (!Until($"advert button {ad}", () => result.AdsButton.IsEnabled && result.AdsButton.IsVisibleInHierarchy)) return;
                    Click(result.AdsButton);
                    if (!Until($"the break {ad}", () => scene.Root.Find(RewardedBreak.ButtonName) is not null)) return;
                    // The lambda gets a copy of its own, because a lambda over a for variable sees
                    // that variable's later values.
                    var wanted = ad;
                    // The reward must arrive while the break is still on screen; its button is
                    // pressed only after that.
                    if (!Until($"the reward {ad}", () => result.AdsWatched == wanted)) return;
                    Click(scene.Root.Find(RewardedBreak.ButtonName)!);
                    // The old break must be gone before the next round, or the search there would
                    // find its button at once.
                    Until($"the break {ad} gone", () => scene.Root.Find(RewardedBreak.ButtonName) is null);
                }
                adsWatched = result.AdsWatched;
                adsButtonAfter = result.AdsButton.Visible;
                moneyAtEnd = wallet.GetMoney();
                // The bonus for two adverts is one share of the profit, added to the money after
                // closing. A profit of 100 with an addition of 0.5 would add 50.
                expectedAtEnd = moneyAfterClose + profit * trade.GetOrderAdsBonusAddition(order, 2);
            }

            try
            {
                Play();
            }
            finally
            {
                loop.Lifecycle.Quit();
                scene.Unload();
            }
        });

        Assert.Empty(log);
        Assert.Equal("wheat", productInPopup);
        Assert.True(max > 0, $"the maximum for wheat is {max}");
        Assert.Equal(max, quantity);
        Assert.True(productPopupClosedByBuy, "the product popup stayed open after the purchase");
        Assert.Equal(3, day);
        Assert.True(pillShown, "the wheat row shows no order pill");
        foreach (var (what, (shown, model)) in seen) Assert.True(shown == model, $"{what}: shown {shown}, the model says {model}");
        Assert.Equal(0, ordersAfterClose);
        // Money is a double, so it is compared to six decimals and not exactly.
        Assert.Equal(expectedAfterClose, moneyAfterClose, 6);
        Assert.Equal(2, adsWatched);
        Assert.False(adsButtonAfter, "the advert button is still offered after two adverts");
        Assert.Equal(expectedAtEnd, moneyAtEnd, 6);

        var keep = Environment.GetEnvironmentVariable("VESTRA_SNAPSHOT_DIR");
        if (!string.IsNullOrEmpty(keep)) File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(keep).FullName, "window-order-result.png"), resultShot!);
        var (w, h, colours, _) = Decode(resultShot!);
        Assert.Equal((540, 960), (w, h));
        Assert.True(colours >= 64, $"the result popup's screenshot looks blank: {colours} distinct colours");
        // More than a fifth of the sampled pixels must differ from the picture without a popup.
        Assert.True(Changed(beforeShot!, resultShot!) > 0.2, "the result popup does not show over the product screen");
    }

    [WindowFact]
    public void A_fresh_game_plays_the_first_tutorial_steps_through_the_panel_and_the_mask_hole()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var data = dir.File("data");

        var shots = new Dictionary<string, byte[]>();
        var log = new List<string>();
        // Starts at 0 so that the null expected later can come from nowhere but the missing
        // preference.
        int? storedAtStart = 0;
        int stepAtStart = -1, stepAfterOk = -1, stepAfterMissedPanel = -1, stepAfterMissedHole = -1, stepAfterTurn = -1;
        int dayAfterMisses = -1, stepAfterMissedNewsHole = -1, stepAfterNews = -1, storedAtEnd = -1, newsCount = -1;
        bool panelShown = false, panelOnNews = false;
        string? screenAfterMisses = null, screenAfterNews = null, panelText = null, expectedText = null, popupAfterMisses = null;
        Rect panelRect = default, holeRect = default, wheatRect = default;
        OnWindowThread(() =>
        {
            using var window = GameWindow.Open((540, 960), AssetPaths.NextToExecutable(), new Log());
            using var services = DesktopServices.Create(data, new Log());
            // HasKey is asked first, since GetInt gives its fallback for a missing key and would
            // hide the difference between nothing stored and a stored step.
            storedAtStart = services.Preferences.HasKey(Vestra.UI.Tutorial.TutorialGuide.StepKey) ? services.Preferences.GetInt(Vestra.UI.Tutorial.TutorialGuide.StepKey, -1) : null;
            var scene = new GameScene(services.Platform);
            var input = new ScriptedInput();
            var loop = new FrameLoop(window, scene, input, new FrameStats()) { DrawEveryFrame = true };
            void Frames(int n)
            {
                for (var i = 0; i < n; i++) loop.Step();
            }
            // Waits (a bounded number of frames) until the tutorial stands where a player could act.
            void Until(string what, Func<bool> ready)
            {
                // The limit is twenty seconds' worth of frames, since the panel's text is typed
                // out bit by bit before its button appears.
                for (var i = 0; i < 20 * FPSTarget.DEFAULT_TARGET && !ready(); i++) loop.Step();
                if (!ready()) log.Add("never ready: " + what);
            }
            void Shot(string name)
            {
                loop.Step(capture: true);
                shots[name] = loop.LastCapture!;
            }
            void ClickAt(Vector2 at)
            {
                input.Click(at);
                Frames(2);
            }
            // The first frame builds the interface and starts the tutorial.
            Frames(1);
            var tutorial = scene.Tutorial;
            var menu = scene.Gui.MenuButtons!;
            var ok = tutorial.TutorialButton;
            // The button must have reached full size, with neither it nor the panel still moving,
            // so that a click at its centre lands on it.
            bool PanelReady() => tutorial.PanelVisible && ok.IsVisibleInHierarchy && ok.Scale == Vector2.One
                                 && !scene.Tweens.IsTweening(ok) && !scene.Tweens.IsTweening(tutorial.PanelBottom);
            // The mask must belong to the wanted control and its hole have a width; a hole not yet
            // laid out gives no place to click.
            bool Highlighted(Node control) => tutorial.Mask.IsOpen && tutorial.Mask.Control == control && tutorial.Mask.HoleRect.Width > 0;

            // Step 0: the mentor's panel, typed in full, its "ok" bounced in; the rest of the screen is blocked.
            stepAtStart = tutorial.step;
            Until("the first panel", () => PanelReady() && tutorial.PanelText == scene.Localization.Translate("tutorial1"));
            Shot("tutorial-panel");
            panelShown = scene.Root.Find("PanelBottom")!.IsVisibleInHierarchy;
            panelRect = scene.Root.Find("PanelBottom")!.WorldRect;
            panelText = tutorial.PanelText;
            expectedText = scene.Localization.Translate("tutorial1");
            // The turn button lies outside the panel and must be blocked in step 0, so the step
            // stays at 0.
            ClickAt(menu.TurnButton.GetButton().WorldRect.Center);
            stepAfterMissedPanel = tutorial.step;
            ClickAt(ok.WorldRect.Center);
            stepAfterOk = tutorial.step;

            // Step 1: the turn button through the hole; a press anywhere else does nothing.
            var turn = menu.TurnButton.GetButton();
            Until("the turn button highlighted", () => Highlighted(turn));
            Shot("tutorial-button");
            holeRect = tutorial.Mask.HoleRect;
            wheatRect = scene.Gui.productScreen.GetProductButton("wheat")!.WorldRect;
            // Two controls that would normally react are pressed outside the hole: a tab that
            // would change the screen and a product row that would open a popup.
            ClickAt(menu.News.GetButton().WorldRect.Center);
            ClickAt(wheatRect.Center);
            // Extra frames give a press that slipped through time to show its effect before the
            // state is read.
            Frames(10);
            stepAfterMissedHole = tutorial.step;
            dayAfterMisses = scene.Game.GetDay();
            screenAfterMisses = scene.Gui.CurrentScreen?.Name;
            popupAfterMisses = scene.Gui.TopmostPopup?.Name;
            // The click is aimed at the hole and not at the button, which also proves that the
            // hole lies over the button.
            ClickAt(tutorial.Mask.HoleRect.Center);
            stepAfterTurn = tutorial.step;

            // Step 2: the news tab through the hole (the turn button beside it is now outside).
            var news = menu.News.GetButton();
            Until("the news tab highlighted", () => Highlighted(news));
            // The button that was allowed a step ago must now be blocked, so the hole has moved
            // and not merely grown.
            ClickAt(turn.WorldRect.Center);
            stepAfterMissedNewsHole = tutorial.step;
            ClickAt(tutorial.Mask.HoleRect.Center);
            stepAfterNews = tutorial.step;

            // Step 3: the next panel over the news screen, with the tutorial's news in the list.
            Until("the news panel", () => tutorial.PanelVisible && tutorial.PanelBottom.Scale == Vector2.One);
            Shot("tutorial-news");
            panelOnNews = tutorial.PanelVisible && !tutorial.Mask.IsOpen;
            screenAfterNews = scene.Gui.CurrentScreen?.Name;
            newsCount = scene.Game.newsManager.GetAll().Count;
            // Read while the game is still running, so the step must be stored as the tutorial
            // goes on and not just on quitting.
            storedAtEnd = services.Preferences.GetInt(Vestra.UI.Tutorial.TutorialGuide.StepKey, -1);
            loop.Lifecycle.Quit();
            scene.Unload();
        });

        Assert.Empty(log);
        var keep = Environment.GetEnvironmentVariable("VESTRA_SNAPSHOT_DIR");
        foreach (var (name, png) in shots)
        {
            if (!string.IsNullOrEmpty(keep)) File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(keep).FullName, $"window-{name}.png"), png);
            var (w, h, colours, _) = Decode(png);
            Assert.Equal((540, 960), (w, h));
            Assert.True(colours >= 64, $"the {name} screenshot looks blank: {colours} distinct colours");
        }
        // Null means that no step was stored, so the run really began as a new game.
        Assert.Null(storedAtStart);
        Assert.Equal(0, stepAtStart);
        Assert.True(panelShown, "the tutorial's panel is not shown at step 0");
        Assert.Equal(expectedText, panelText);
        Assert.Equal(0, stepAfterMissedPanel);
        Assert.Equal(1, stepAfterOk);

        Assert.Equal(1, stepAfterMissedHole);
        // Step, day, screen and popup are checked apart, because a press leaking past the mask
        // could change one and leave the others alone.
        Assert.Equal(0, dayAfterMisses);
        Assert.Equal("ProductScreen", screenAfterMisses);
        Assert.Null(popupAfterMisses);
        Assert.Equal(2, stepAfterTurn);
        Assert.Equal(2, stepAfterMissedNewsHole);
        Assert.Equal(3, stepAfterNews);

        Assert.True(panelOnNews, "step 3 does not show its panel");
        Assert.Equal("NewsScreen", screenAfterNews);
        Assert.Equal(1, newsCount);
        Assert.Equal(3, storedAtEnd);

        // Drawn, not only laid out: the panel covers the product rows it lies over; the mask darkens the
        // screen but not the hole, so the bar just inside the hole is brighter than the bar just outside it.
        var (_, _, _, panel) = Decode(shots["tutorial-panel"]);
        var (_, _, _, button) = Decode(shots["tutorial-button"]);
        // A point just inside the panel's left edge, halfway down. The panel is there in one
        // picture and gone in the other, so the pixel must differ.
        var inPanel = new Vector2(panelRect.X + 8, panelRect.Y + panelRect.Height / 2) / 2;
        Assert.NotEqual(panel((int)inPanel.X, (int)inPanel.Y), button((int)inPanel.X, (int)inPanel.Y));
        // The same point of the wheat row is compared in both pictures and must be darker in the
        // one with the mask.
        var wheat = new Vector2(wheatRect.X + 8, wheatRect.Center.Y) / 2;
        Assert.True(Luma(button((int)wheat.X, (int)wheat.Y)) < Luma(panel((int)wheat.X, (int)wheat.Y)), "the mask does not darken the screen");
        // Three canvas units inside the hole is 1.5 pixels and six units outside is 3 pixels, at
        // the same height, so both points fall on the menu bar with the hole's edge between them.
        var inside = new Vector2(holeRect.X + 3, holeRect.Y + 3) / 2;
        var outside = new Vector2(holeRect.X - 6, holeRect.Y + 3) / 2;
        Assert.True(Luma(button((int)inside.X, (int)inside.Y)) > Luma(button((int)outside.X, (int)outside.Y)), "the mask darkens its hole too");
    }

    /// <summary>
    /// Brightness in whole numbers: the weights add up to 1000, so white gives 255000. The scale
    /// does not matter, because the results are only compared with each other.
    /// </summary>
    private static int Luma(Raylib_cs.Color c) => 299 * c.R + 587 * c.G + 114 * c.B;

    /// <summary>
    /// Walks the tree depth first, each parent before its children, without the starting node. It
    /// runs lazily, so the tree must not change while a caller is still stepping through it.
    /// </summary>
    private static IEnumerable<Node> Descendants(Node node)
    {
        foreach (var child in node.Children)
        {
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    /// <summary>The share of pixels that differ between two screenshots of the same size.</summary>
    private static double Changed(byte[] a, byte[] b)
    {
        var (w, h, _, pa) = Decode(a);
        var (_, _, _, pb) = Decode(b);
        var changed = 0;
        // Every second pixel in each direction is compared, which is plenty for a share: 540 by
        // 960 gives 270 * 480 = 129600 samples.
        for (var y = 0; y < h; y += 2)
            for (var x = 0; x < w; x += 2)
                if (!pa(x, y).Equals(pb(x, y))) changed++;
        // The count is rounded up to match the loops: a width of 5 visits x 0, 2 and 4, and (5 +
        // 1) / 2 is 3.
        return changed / (double)((w + 1) / 2 * ((h + 1) / 2));
    }

    [WindowFact]
    public void Choosing_a_window_size_in_the_settings_popup_resizes_the_window_and_F11_updates_the_switch()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var data = dir.File("data");
        (int, int) small = default, fullscreen = default, monitor = default, restored = default;
        // Both switches start as the opposite of what is expected, so they must really be read.
        bool switchInFullscreen = false, switchAfterF11 = true;
        int storedSize = -1;
        OnWindowThread(() =>
        {
            using var window = GameWindow.Open((540, 960), AssetPaths.NextToExecutable(), new Log());
            using var services = DesktopServices.Create(data, new Log());
            var scene = new GameScene(services.Platform);
            // Links the stored preferences, the window and the scene's HostSettings, so a choice
            // made in the popup reaches the window. Declared after the window and the services, it
            // is disposed before them.
            using var display = DesktopHostSettings.ForPreferences(services.Preferences, window, sizeFromCommandLine: true, new Log(), scene.HostSettings);
            var input = new ScriptedInput();
            var loop = new FrameLoop(window, scene, input, new FrameStats()) { DrawEveryFrame = true, Display = display };
            void Frames(int n)
            {
                for (var i = 0; i < n; i++) loop.Step();
            }

            Frames(5);
            scene.Gui.Popups.Open(new SettingsPopup(scene.Context));
            Frames(20);
            // Single fails when there is no settings popup in the tree and also when there are
            // two.
            var popup = Descendants(scene.Root.RootNode).OfType<SettingsPopup>().Single();
            // The control is set directly, without clicks; index 0 is the 405 by 720 window, and
            // the same index is expected in the preferences.
            popup.WindowSizeDropdown.SelectedIndex = 0;
            Frames(5);
            small = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            popup.Fullscreen.IsOn = true;
            Frames(5);
            fullscreen = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            monitor = (Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
            switchInFullscreen = popup.Fullscreen.IsOn;

            // The key goes around the popup, so its switch must follow the window and not just its
            // own clicks.
            input.Frames.Enqueue(new InputSnapshot { KeysPressed = new[] { UiKey.F11 } });
            Frames(5);
            // Leaving fullscreen must bring back the size chosen in the popup, 405 by 720, and not
            // the 540 by 960 the window opened with.
            restored = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            switchAfterF11 = popup.Fullscreen.IsOn;
            storedSize = services.Preferences.GetInt("host.windowSize", -1);
            loop.Lifecycle.Quit();
            scene.Unload();
        });

        Assert.Equal((405, 720), small);
        Assert.Equal(monitor, fullscreen);
        Assert.True(switchInFullscreen);
        Assert.False(switchAfterF11);
        Assert.Equal((405, 720), restored);
        Assert.Equal(0, storedSize);
    }

    [WindowFact]
    public void The_program_runs_a_scripted_session_and_writes_a_screenshot_and_its_preferences()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var shot = dir.File("shots/shot.png");
        var data = dir.File("data");
        // The run ends by itself after 120 frames. The screenshot goes into a subfolder that the
        // test does not create, so the program has to.
        var (code, stdout, stderr) = RunProgram("--frames", "120", "--screenshot", shot, "--data-dir", data, "--stats", "--window", "360x640");

        Assert.True(code == 0, $"exit code {code}; stderr: {stderr}");
        Assert.Contains("startup:", stdout, StringComparison.Ordinal);
        Assert.Contains("frames: 120 drawn", stdout, StringComparison.Ordinal);
        var (w, h, colours, _) = Decode(File.ReadAllBytes(shot));
        // The picture must have the size given with --window, which shows that the option reached
        // the real window.
        Assert.Equal((360, 640), (w, h));
        Assert.True(colours >= 64, $"the screenshot looks blank: {colours} distinct colours");

        // Quitting saved the game; analytics wrote the session to its local file; the reminder is scheduled.
        Assert.True(SavedGame(data), "no saved game in the preferences");
        var events = File.ReadAllText(Path.Combine(data, "analytics", "analytics.jsonl"));
        Assert.Contains("Session start", events, StringComparison.Ordinal);
        // The end of the session is logged on the way out, so finding it shows that the analytics
        // file was completed before the process ended.
        Assert.Contains("Session end", events, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "notifications.json")), "the reminder was not scheduled");
        Assert.Contains("First frame on screen", File.ReadAllText(Path.Combine(data, "vestra.log")), StringComparison.Ordinal);
    }

    [WindowTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_quit_signal_saves_and_closes_cleanly(int signal, string name)
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var data = dir.File("data");
        var log = Path.Combine(data, "vestra.log");
        using var p = Process.Start(ProgramStart("--data-dir", data))!;
        // Both output streams are read in the background, or a full pipe could block the program
        // before it reaches its first frame.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        // The signal must meet a game that is up and drawing; sent sooner, it would test the start
        // and not the orderly way out.
        ProgramProcess.WaitForLog(p, log, "First frame on screen", stderr);

        Assert.Equal(0, kill(p.Id, signal));
        Assert.True(p.WaitForExit(20_000), "the program did not quit after the signal");
        // A process killed by the signal would not report 0, so this shows that the program
        // handled it and left by its normal path.
        Assert.Equal(0, p.ExitCode);
        Assert.Contains($"Signal {name} received", ReadShared(log), StringComparison.Ordinal);
        Assert.True(SavedGame(data), "the game was not saved on the way out");
    }

    /// <summary>
    /// Needs no display, unlike the window tests: wrong options end with code 2 and one line on
    /// stderr, while --help and --version end with 0 and an empty stderr.
    /// </summary>
    [Theory]
    [InlineData(2, "vestra: unknown option '--turbo' (try --help)", "--turbo")]
    [InlineData(2, "vestra: option --frames needs a value", "--frames")]
    [InlineData(0, "", "--help")]
    [InlineData(0, "", "--version")]
    public void The_command_line_is_checked_before_any_window_opens(int expectedCode, string expectedError, params string[] args)
    {
        var (code, stdout, stderr) = RunProgram(args);
        Assert.Equal(expectedCode, code);
        Assert.Equal(expectedError, stderr.Trim());
        if (args[0] == "--help") Assert.Contains("--screenshot FILE", stdout, StringComparison.Ordinal);
        if (args[0] == "--version") Assert.StartsWith("Vestra 0.", stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// A real save is a long string under "data_v2", so more than 100 characters are asked for and
    /// a short leftover does not count. A missing "data_v2" gives false, while a missing file or
    /// "strings" section throws.
    /// </summary>
    private static bool SavedGame(string dataDir)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataDir, "preferences.json")));
        return prefs.RootElement.GetProperty("strings").TryGetProperty("data_v2", out var save) && save.GetString()!.Length > 100;
    }

    /// <summary>raylib's GL context belongs to the thread that made it: each window test runs on a thread of its own.</summary>
    /// <summary>
    /// The renderer paints only what changed since the last frame over the picture it keeps: a frame
    /// equal to the last paints nothing, a frame with a changed text, a moved shape and a turned icon
    /// paints a small part of the window, and the result is the very picture a full repaint gives.
    /// Shapes painted again come from the renderer's tessellation cache, with the same pixels. The
    /// kept picture (its rows top down, in the window's byte order, copied to the window as memory
    /// where the driver can) shows what the first frame, drawn straight to the window, showed.
    /// </summary>
    [WindowFact]
    public void Only_changed_areas_are_painted_and_the_picture_equals_a_full_repaint()
    {
        _display.RequireDisplay();
        byte[]? partial = null, whole = null, tessellated = null, fromCache = null, straight = null;
        var cachedShapes = 0;
        var windowOrder = false;
        IReadOnlyList<PixelRect> same = [], changed = [];
        var unchangedShown = true;
        OnWindowThread(() =>
        {
            using var window = GameWindow.Open((540, 960), AssetPaths.NextToExecutable(), new Log());
            var r = window.Renderer;
            // Asserts work inside the thread too, because OnWindowThread carries the exception
            // back to the test.
            Assert.NotNull(window.Sprites.Get("app/icon"));
            void Scene(string price, float x, float turn)
            {
                // Positions are on the 1080 by 1920 canvas. Just the price, the circle's x and the
                // icon's angle vary between calls, so nothing else may be painted again.
                r.FillRect(new Rect(0, 0, 1080, 1920), new UiColor(20, 24, 32));
                r.FillRect(new Rect(40, 100, 1000, 600), new UiColor(30, 36, 48), 24);
                r.StrokeRect(new Rect(40, 100, 1000, 600), new UiColor(80, 90, 110), 3, 24);
                r.PushClip(new Rect(40, 100, 1000, 600));
                r.DrawText("Wheat", new Vector2(80, 140), 40, new UiColor(240, 200, 80), FontWeight.Bold);
                r.DrawText(price, new Vector2(800, 140), 40, new UiColor(80, 220, 150), FontWeight.Bold);
                r.FillCircle(new Vector2(x, 400), 50, new UiColor(200, 80, 80));
                r.DrawPolyline([new(100, 600), new(300, 550), new(500, 620), new(700, 500)], 6, new UiColor(90, 200, 140));
                r.FillArea([new(100, 600), new(300, 550), new(500, 620), new(700, 500)], 690, new UiColor(90, 200, 140, 60));
                r.PopClip();
                // The centre of rotation, (540, 1700), is the middle of the 120 by 120 icon, so it
                // turns on the spot.
                r.PushTransform(Matrix3x2.CreateRotation(turn * MathF.PI / 180f, new Vector2(540, 1700)));
                r.DrawImage("app/icon", new Rect(480, 1640, 120, 120), UiColor.White);
                r.PopTransform();
                r.DrawLine(new Vector2(40, 800), new Vector2(1040, 800), 2, new UiColor(60, 70, 90));
            }
            byte[] Frame(string price, float x, float turn, bool present = true)
            {
                // The order matters: begin, draw, finish, capture, present. The capture must come
                // before Present, since the buffer's content is not certain after it has been
                // shown.
                window.BeginFrame(window.Layout);
                Scene(price, x, turn);
                var shown = window.FinishFrame(present);
                var png = shown ? GameWindow.CapturePng() : [];
                // A frame that is not shown still has to poll for events, so the window keeps
                // answering.
                if (shown) window.Present();
                else GameWindow.PollEvents();
                unchangedShown = shown;
                return png;
            }

            // The first frame goes straight to the window, the second makes the kept picture.
            straight = Frame("$6.69", 300, 0);
            // The same scene again, now by way of the kept picture; this is the reference for the
            // cached repaint below.
            tessellated = Frame("$6.69", 300, 0);
            windowOrder = r.PictureInWindowOrder;
            // With present false, FinishFrame may report that there is nothing to show; the other
            // frames ask to be shown, as their pictures are needed.
            Frame("$6.69", 300, 0, present: false);
            same = r.LastPainted;
            // Later frames overwrite unchangedShown, so the answer for the equal frame is put
            // aside here and put back at the end.
            var shownWhenSame = unchangedShown;
            // All three varying parts change at once: price, circle and icon.
            partial = Frame("$6.71", 340, 12);
            changed = r.LastPainted;
            // Forces a full repaint of the same scene, whose picture must match the partial one
            // byte for byte.
            r.Invalidate();
            whole = Frame("$6.71", 340, 12);
            r.Invalidate();
            // Returns to the first scene's values, so its picture can be compared with the one
            // tessellated earlier.
            fromCache = Frame("$6.69", 300, 0);
            cachedShapes = r.CachedShapeCount;
            unchangedShown = shownWhenSame;
        });

        // The second frame tessellated every shape (the first paint of each only notes it); the last
        // full repaint of the same scene took them from the cache.
        Assert.True(cachedShapes >= 4, $"{cachedShapes} shapes kept");
        Assert.Equal(tessellated, fromCache);

        Assert.Empty(same);
        Assert.False(unchangedShown, "a frame without changes was shown again");
        Assert.NotEmpty(changed);
        var area = changed.Sum(a => a.Area);
        // A fifth of the window's 518400 pixels is 103680; the three changes together must stay
        // below that.
        Assert.True(area < 540 * 960 / 5, $"painted {area} pixels of {540 * 960} for three small changes");
        Assert.Equal(whole, partial);

        // Through the picture or straight to the window: the same picture, the same way up (edges
        // may round differently by a level or two).
        Assert.True(windowOrder, "the kept picture's storage could not be given in the window's byte order");
        var (w, h, _, direct) = Decode(straight!);
        var (_, _, _, kept) = Decode(tessellated!);
        var off = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (a, b) = (direct(x, y), kept(x, y));
                // A difference of up to five levels in a channel passes as rounding at the edges;
                // a single pixel beyond that fails the test.
                if (Math.Abs(a.R - b.R) > 5 || Math.Abs(a.G - b.G) > 5 || Math.Abs(a.B - b.B) > 5) off++;
            }
        Assert.Equal(0, off);
    }

    /// <summary>
    /// The connection the loop waits on is the window's own: it is found once the window is open,
    /// stays quiet while nothing happens, and wakes when the window gets an event (a resize). The
    /// display check's connection, held until the window has its own, is closed by then.
    /// </summary>
    [WindowFact]
    public void The_loop_waits_on_the_windows_own_X_connection()
    {
        _display.RequireDisplay();
        // A remote display has no local socket to wait on: the loop polls on a timer there.
        if (X11EventWait.DisplayNumber(Environment.GetEnvironmentVariable("DISPLAY")) == null) return;
        bool quiet = false, woke = false;
        var after = EventWaitResult.Failed;
        OnWindowThread(() =>
        {
            // Runs the display check first, as a start of the program would, and expects it to
            // report nothing. It must come before the window opens, because its connection is to
            // be handed over then.
            Assert.Null(DisplayCheck.Continue(DisplayCheck.StartX11Part().Result, openGl: false, new Log()).Result);
            using var window = GameWindow.Open((540, 960), AssetPaths.NextToExecutable(), new Log());
            var events = X11EventWait.Find(new Log());
            Assert.NotNull(events);
            // The events of opening the window (map, configure, focus) are taken first.
            for (var i = 0; i < 50; i++)
            {
                // Polling empties the connection; without it the wait would report Ready again at
                // once for the same events. The loop ends at the first quiet 100 ms, after 50
                // rounds at most.
                GameWindow.PollEvents();
                if (events.Wait(TimeSpan.FromMilliseconds(100)) != EventWaitResult.Ready) break;
            }
            quiet = events.Wait(TimeSpan.FromMilliseconds(100)) == EventWaitResult.TimedOut;
            // Resized by another client, as a window manager would: raylib's own resize may read the
            // answer into Xlib's queue while it waits for a reply, leaving nothing on the socket.
            using (var other = XClient.Connect(Environment.GetEnvironmentVariable("DISPLAY")!)!)
            {
                // Another window may have the same title, so the process number picks out the one
                // this test opened.
                var own = other.WindowsTitled(GameWindow.Title).Single(w => other.ProcessOf(w) == Environment.ProcessId);
                other.Resize(own, 400, 700);
                // Five seconds is an upper limit: the wait returns as soon as the event arrives.
                after = events.Wait(TimeSpan.FromSeconds(5));
            }
            woke = after == EventWaitResult.Ready;
        });

        Assert.True(quiet, "the connection had something to read while the window was left alone");
        Assert.True(woke, $"a resize did not wake the wait ({after})");
    }

    [WindowFact]
    public void Without_an_audio_device_the_game_starts_plays_a_day_and_quits_silently()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // No sound card and no sound server, whatever this machine has: ALSA reads an empty
        // configuration and PulseAudio is pointed at a socket that does not exist.
        var emptyAlsa = dir.File("asound.conf");
        File.WriteAllText(emptyAlsa, "");
        // Set through libc, because on Unix .NET keeps its own copy of the environment and native
        // libraries would not see a change made by Environment.SetEnvironmentVariable.
        setenv("ALSA_CONFIG_PATH", emptyAlsa, 1);
        setenv("PULSE_SERVER", "unix:" + dir.File("no-pulse"), 1);
        // Starts at true, so the false expected at the end must come from the player.
        bool? device = true;
        int day = -1;
        var disposed = false;
        try
        {
            OnWindowThread(() =>
            {
                using var window = GameWindow.Open((540, 960), AssetPaths.NextToExecutable(), new Log());
                // Not in a using declaration, because the closing itself is under test and is done
                // below with a time limit.
                var services = DesktopServices.Create(data, new Log());
                // Marks the tutorial as finished, since its mask would block the turn button.
                services.Preferences.SetInt(Vestra.UI.Tutorial.TutorialGuide.StepKey, Vestra.UI.Tutorial.TutorialGuide.FinishedStep);
                var scene = new GameScene(services.Platform);
                var input = new ScriptedInput();
                var loop = new FrameLoop(window, scene, input, new FrameStats()) { DrawEveryFrame = true };
                void Frames(int n)
                {
                    for (var i = 0; i < n; i++) loop.Step();
                }
                Frames(5);
                services.Sound.Open();
                var turn = scene.Root.Find("TurnButton")!;
                input.Click(turn.WorldRect.Center);
                Frames((int)(TurnButton.SpinSeconds * FPSTarget.DEFAULT_TARGET) + 12);
                day = scene.Game.GetDay();
                // HasDevice stays null until the player knows the outcome. The wait is at most 200
                // * 25 ms, or 5 seconds, and a value still null then fails the assert.
                for (var i = 0; i < 200 && services.Sound.HasDevice is null; i++) Thread.Sleep(25);
                device = services.Sound.HasDevice;
                // Asking for cues without a device is harmless.
                services.Sound.Play(Vestra.Game.Platform.SoundCue.DayTurn);
                // A hang guard only: closing the silent player must return at all.
                disposed = Task.Run(services.Dispose).Wait(TimeSpan.FromSeconds(50));
            });
        }
        finally
        {
            // The environment belongs to the whole process, so the variables are removed even when
            // the test fails; later tests would otherwise run without sound.
            unsetenv("ALSA_CONFIG_PATH");
            unsetenv("PULSE_SERVER");
        }
        Assert.Equal(1, day);
        Assert.False(device, "an audio device was opened although none exists");
        Assert.True(disposed, "closing the silent sound player did not return");
    }

    /// <summary>
    /// With overwrite set to 1, a value already in the environment is replaced.
    /// </summary>
    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    /// <summary>
    /// Runs the body on a new thread and waits for it, up to 60 seconds. An exception is caught
    /// there and thrown again here with the first as its inner exception, because an unhandled one
    /// on a plain thread would end the whole test process.
    /// </summary>
    private static void OnWindowThread(Action body)
    {
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                error = e;
            }
        }) { Name = "window test" };
        thread.Start();
        // The wait comes before the error is looked at, so the field is read once the thread has
        // finished.
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "the window thread did not finish in time");
        if (error != null) throw new InvalidOperationException("The window thread failed: " + error.Message, error);
    }

    private static ProcessStartInfo ProgramStart(params string[] args) => ProgramProcess.Start(null, args);

    private static string ReadShared(string path) => ProgramProcess.ReadShared(path);

    /// <summary>
    /// Returns 0 when the signal could be sent, which the signal test checks before it waits for
    /// the exit.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int kill(int pid, int signal);

    private static (int Code, string Stdout, string Stderr) RunProgram(params string[] args) => ProgramProcess.Run(null, args);

    /// <summary>Decodes a PNG without a window (raylib's image code is CPU only).</summary>
    private static (int W, int H, int DistinctColours, Func<int, int, Raylib_cs.Color> At) Decode(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        Assert.True(image.Width > 0, "not a PNG");
        var w = image.Width;
        var h = image.Height;
        // The pixels are copied into an array, so the returned lookup still works after the image
        // has been unloaded.
        var pixels = new Raylib_cs.Color[w * h];
        var distinct = new HashSet<int>();
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Rows lie one after the other: in a picture 540 wide, the pixel at (3, 2) is at 2
                // * 540 + 3 = 1083.
                pixels[y * w + x] = c;
                // Red, green and blue are packed into one number, so (1, 2, 3) becomes 66051.
                // Alpha is left out, so pixels that differ in nothing else count as one colour.
                distinct.Add(c.R << 16 | c.G << 8 | c.B);
            }
        Raylib.UnloadImage(image);
        return (w, h, distinct.Count, (x, y) => pixels[y * w + x]);
    }
}
