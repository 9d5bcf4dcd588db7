/*
 * Stress-tests the GUI by feeding seeded random input to a headless game and checking the model
 * after every action. The test method makes a Monkey, listens to its log and calls Act in a loop;
 * Act performs one Step, updates the adverts, records the action and runs CheckInvariants, and
 * sometimes closes every popup. Input choices all come from one Random, and the services get the
 * same seed, so the number and order of draws are part of a run: an added draw changes everything
 * a seed does after it.
 */
using System.Numerics;
using System.Text;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.UI.Finance;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Tests.Views;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Tests.Reliability;

/// <summary>
/// A monkey plays the whole GUI on the headless host: seeded random taps (anywhere, or on a random
/// interactable node), drags, wheel turns, keys and clock steps, with day turns in between and adverts
/// that pay or not (a scripted advert desk). After every action the model must hold its invariants,
/// and now and then every open popup must close with Esc. A failure names the seed, the action number
/// and the last actions.
/// </summary>
public sealed class GuiMonkeyTests
{
    /// <summary>
    /// Only the exact value 1 switches to the long run of 20,000 actions; otherwise a seed plays
    /// 1,500.
    /// </summary>
    private static bool Long => Environment.GetEnvironmentVariable("VESTRA_LONG_TESTS") == "1";

    /// <summary>
    /// Picked by index with equal chance, so Escape comes up about once in seven key presses.
    /// Adding or reordering entries changes what each seed plays.
    /// </summary>
    private static readonly UiKey[] Keys = { UiKey.Escape, UiKey.Space, UiKey.Enter, UiKey.Left, UiKey.Right, UiKey.Up, UiKey.Down };

    [Theory]
    [InlineData(11)]
    [InlineData(29)]
    [InlineData(4242)]
    public void Random_input_over_the_whole_GUI_keeps_the_game_sound(int seed)
    {
        var actions = Long ? 20_000 : 1_500;
        var monkey = new Monkey(seed);
        var errors = new List<string>();
        // Error lines are collected and not thrown, so the run goes on to its end and the report
        // can show how many there were. As a named local function it can be detached again in the
        // finally block.
        void OnLog(LogLevel level, string message)
        {
            if (level >= LogLevel.Error) errors.Add(message);
        }
        monkey.Log.MessageLogged += OnLog;
        try
        {
            for (var i = 0; i < actions; i++) monkey.Act(i);
        }
        finally
        {
            monkey.Log.MessageLogged -= OnLog;
        }
        // Printed before the assertion, so the coverage figures also appear when logged errors
        // fail the run.
        Console.WriteLine($"GUI monkey, seed {seed}: {actions} actions ({monkey.Summary}), day {monkey.Day}, {errors.Count} error lines logged; {monkey.PopupsSeen.Count} popups reached ({string.Join(", ", monkey.PopupsSeen)}); up to {monkey.OrdersSeen} positions open.");
        Assert.True(errors.Count == 0, $"seed {seed}: error lines logged: {string.Join(" | ", errors.Take(5))}");
    }

    private sealed class Monkey
    {
        private readonly int _seed;
        private readonly Random _random;
        private readonly TestScene _scene;

        public Log Log => _scene.Services.Log;
        private readonly AdDesk _desk = new();
        private readonly Queue<string> _recent = new();
        /// <summary>
        /// Number of actions done per kind, such as "drags", used for the printed summary.
        /// </summary>
        private readonly Dictionary<string, int> _counts = new();

        /// <summary>The popups that were on top after some action (to see how far the monkey got).</summary>
        public SortedSet<string> PopupsSeen { get; } = new(StringComparer.Ordinal);

        /// <summary>The most orders and options open at once.</summary>
        public int OrdersSeen { get; private set; }

        /// <summary>The game's day now.</summary>
        public int Day => _scene.Game.GetDay();

        /// <summary>
        /// Builds the scene around a scripted advert desk and brings the adverts up before the
        /// first action. The seed goes to both the monkey's own choices and the services, so both
        /// sides repeat.
        /// </summary>
        public Monkey(int seed)
        {
            _seed = seed;
            _random = new Random(seed);
            // Gives every game tag a placement whose unit id is the tag itself.
            var settings = new AdsSettings
            {
                placements = AdsSettings.GameTags.Select(tag => new PlacementSettings { tag = tag, adUnitId = tag }).ToList(),
            };
            var services = PlatformServices.ForTests(seed);
            // Builds the services anew to put in the advert settings. Only what is named here is
            // carried over from the seeded set; a service left out would take whatever a new
            // PlatformServices holds.
            services = new PlatformServices
            {
                Preferences = services.Preferences, Random = services.Random, Clock = services.Clock, Analytics = services.Analytics,
                Notifications = services.Notifications, ServiceSettings = new ServiceSettings { ads = settings },
            };
            // The monkey's adverts come from a scripted desk instead of the scene's own advert break.
            _scene = new TestScene(services, primaryAds: _desk);
            var ads = _scene.Scene.Ads;
            ads.Start();
            ads.Update();
            _scene.Host.Step(0f);
        }

        private HeadlessHost Host => _scene.Host;
        private GameShell Gui => _scene.Scene!.Gui;

        public string Summary => string.Join(", ", _counts.OrderByDescending(c => c.Value).Select(c => $"{c.Value} {c.Key}"));

        /// <summary>
        /// Runs one action with all its checks and wraps any failure in a message with the seed,
        /// the action number counted from 1, and the recent history.
        /// </summary>
        public void Act(int index)
        {
            // Stays empty if Step itself throws, as its text is made only after the input was
            // played. The history then ends with the action before the failing one.
            string action = "";
            try
            {
                action = Step();
                // Runs before the checks, so a reward that falls due now is already in the wallet
                // when the invariants are tested.
                _scene.Scene.Ads?.Update();
                Record(action);
                CheckInvariants();
                if (Gui.TopmostPopup is { } top) PopupsSeen.Add(top.Name);
                OrdersSeen = Math.Max(OrdersSeen, _scene.Scene.Game.data.orders.Count + _scene.Scene.Game.data.options.Count);
                // About one action in forty, or some 37 times in a run of 1,500, ends with closing
                // every popup.
                if (_random.Next(40) == 0)
                {
                    Record("Esc until no popup is open");
                    CloseEverythingWithEscape();
                }
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // Other exceptions are reported with their type and full trace, while failed
                // assertions below keep just their message, which already says what broke.
                throw new Xunit.Sdk.XunitException($"seed {_seed}, action {index + 1} ({action}): {e.GetType().Name}: {e.Message}\nlast actions: {Recent()}\n{e}");
            }
            catch (Xunit.Sdk.XunitException e)
            {
                throw new Xunit.Sdk.XunitException($"seed {_seed}, action {index + 1} ({action}): {e.Message}\nlast actions: {Recent()}");
            }
        }

        private string Step()
        {
            var canvas = Host.Root.CanvasSize;
            // One roll from 0 to 99 sets the mix: 35 node taps, 15 point taps, 10 drags, 8 wheel
            // turns, 14 keys, 10 clock steps, 5 day turns and 3 advert switches in a hundred.
            var roll = _random.Next(100);
            var node = roll < 35 ? RandomInteractable() : null;
            // With no node to tap, the roll becomes 40 and falls into the point taps. This also
            // guarantees that the first case below has a node.
            if (roll < 35 && node is null) roll = 40;
            string kind;
            string text;
            switch (roll)
            {
                case < 35:
                {
                    var r = node!.WorldRect;
                    // Any point within the node's rectangle, not just its middle, so taps near the
                    // edges occur too.
                    var at = new Vector2(r.X + (float)_random.NextDouble() * r.Width, r.Y + (float)_random.NextDouble() * r.Height);
                    Host.ClickAt(at);
                    kind = "node taps";
                    text = $"tap {node.Path} at {at}";
                    break;
                }
                case < 50:
                {
                    var at = RandomPoint(canvas);
                    Host.ClickAt(at);
                    kind = "point taps";
                    text = $"tap {at}";
                    break;
                }
                case < 60:
                {
                    var from = RandomPoint(canvas);
                    var delta = new Vector2(_random.Next(-900, 900), _random.Next(-1400, 1400));
                    var frames = _random.Next(1, 15);
                    // One drag in ten is not released, so the following action meets a drag that
                    // was never ended.
                    Host.DragAt(from, delta, frames, release: _random.Next(10) != 0);
                    kind = "drags";
                    text = $"drag {from} by {delta} in {frames} frames";
                    break;
                }
                case < 68:
                {
                    var at = RandomPoint(canvas);
                    // The upper bound is exclusive, so the amount runs from -8 to 8 and can be 0.
                    var amount = _random.Next(-8, 9);
                    Host.Frame(new InputSnapshot { Pointer = at, Wheel = amount });
                    kind = "wheel turns";
                    text = $"wheel {amount} at {at}";
                    break;
                }
                case < 82:
                {
                    var key = Keys[_random.Next(Keys.Length)];
                    Host.Key(key);
                    kind = "keys";
                    text = $"key {key}";
                    break;
                }
                case < 92:
                {
                    var seconds = (float)_random.NextDouble();
                    Host.Step(seconds);
                    kind = "clock steps";
                    text = $"step {seconds:0.00} s";
                    break;
                }
                case < 97:
                {
                    _scene.Scene.Game.MakeTurn();
                    // A step of zero seconds runs the GUI after the turn without moving the clock.
                    Host.Step(0f);
                    kind = "day turns";
                    text = $"day turn to {_scene.Scene.Game.GetDay()}";
                    break;
                }
                default:
                {
                    // Flips between watched and skipped adverts. The choice holds for all later
                    // actions until this case is rolled again.
                    _desk.Watch = !_desk.Watch;
                    kind = "advert switches";
                    text = _desk.Watch ? "adverts pay" : "adverts are skipped";
                    Host.Step(0f);
                    break;
                }
            }
            _counts[kind] = _counts.GetValueOrDefault(kind) + 1;
            return text;
        }

        private Vector2 RandomPoint(Vector2 canvas) =>
            new((float)_random.NextDouble() * canvas.X, (float)_random.NextDouble() * canvas.Y);

        /// <summary>A shown node that takes input, on top where it is tapped or not (the monkey does not care).</summary>
        private Node? RandomInteractable()
        {
            var nodes = new List<Node>();
            Collect(Host.Root.RootNode, nodes);
            // A world rectangle costs a walk up the tree: measure only the nodes drawn, until one has an area.
            for (var tries = 0; tries < 8 && nodes.Count > 0; tries++)
            {
                var node = nodes[_random.Next(nodes.Count)];
                var r = node.WorldRect;
                if (r.Width > 0 && r.Height > 0) return node;
            }
            return null;
        }

        /// <summary>
        /// A node that is hidden, not interactable or destroyed cuts off its whole branch. A
        /// collected node is still searched further, so buttons inside a scroll view are found as
        /// well.
        /// </summary>
        private static void Collect(Node node, List<Node> into)
        {
            if (!node.Visible || !node.Interactable || node.IsDestroyed) return;
            if (node is Button or Toggle or Slider or StepperSlider or Dropdown or ScrollView or ClickArea) into.Add(node);
            foreach (var child in node.Children) Collect(child, into);
        }

        /// <summary>
        /// Checks what must hold whatever was tapped. Money has to be finite but may be negative,
        /// whereas credit, coins and ingots may not drop below zero.
        /// </summary>
        private void CheckInvariants()
        {
            var game = _scene.Scene.Game;
            var data = game.data;
            var w = data.wallet;
            Check(double.IsFinite(w.money), $"money {w.money}");
            Check(double.IsFinite(w.credit) && w.credit >= 0, $"credit {w.credit}");
            Check(w.coins >= 0, $"coins {w.coins}");
            Check(w.ingots >= 0, $"ingots {w.ingots}");
            Check(double.IsFinite(game.walletManager.GetOwnFunds()), "own funds not finite");

            // Shared by both loops, so a product can have one order or one option but not both: an
            // order and an option for wheat would fail at the second Add.
            var held = new HashSet<string>();
            foreach (var order in data.orders)
            {
                Check(held.Add(order.productKey), $"a second order or option for {order.productKey}");
                Check(order.quantity > 0, $"order for {order.productKey} with quantity {order.quantity}");
                Check(float.IsFinite(order.openCost) && order.openCost > 0, $"order open price {order.openCost}");
            }
            foreach (var option in data.options)
            {
                Check(held.Add(option.productKey), $"a second order or option for {option.productKey}");
                Check(float.IsFinite(option.openCost) && option.openCost > 0, $"option stake {option.openCost}");
            }
            // Orders and options draw on the same slots, so two orders and one option fill a limit
            // of three.
            Check(data.orders.Count + data.options.Count <= data.maxOrdersNum,
                $"{data.orders.Count} orders and {data.options.Count} options open in {data.maxOrdersNum} slots");
            foreach (var p in data.products)
                Check(float.IsFinite(p.GetLastCost()) && p.GetLastCost() > 0, $"{p.key} price {p.GetLastCost()}");
        }

        private static void Check(bool condition, string what)
        {
            if (!condition) throw new Xunit.Sdk.XunitException("invariant broken: " + what);
        }

        /// <summary>
        /// Esc, with the closing animations let run, until no popup is open (a popup that a close opens
        /// counts too). A popup that holds Esc back (a revealed daily bonus) is left the way a player
        /// must leave it: by its collect button.
        /// </summary>
        private void CloseEverythingWithEscape()
        {
            for (var press = 0; press < 30; press++)
            {
                // Waits before looking, so that a popup still closing is gone and one opened by
                // that close is seen.
                Host.Step(0.6f);
                // Both must agree before the loop ends: no topmost popup, and none open anywhere
                // in the layer.
                if (Gui.TopmostPopup is null && !AnyOpenPopup(Gui.Popups.Layer)) return;
                if (Gui.TopmostPopup is DailyBonusPopup { ClosesOnEscape: false } bonus)
                {
                    // The collect button appears only after this delay, so checking for it earlier
                    // would fail.
                    Host.Step(DailyBonusPopup.ButtonsDelay);
                    Check(bonus.getButton.Visible, "a revealed daily bonus offers no collect button");
                    bonus.GetRewardButtonClick();
                    // Collecting uses up one of the thirty rounds, and the next one sees what it
                    // left open.
                    continue;
                }
                Host.Key(UiKey.Escape);
                _scene.Scene.Ads?.Update();
                CheckInvariants();
            }
            // Lets the close started by the last round finish before the remaining popups are
            // listed.
            Host.Step(0.6f);
            var open = OpenPopups(Gui.Popups.Layer).Select(p => p.Path).ToList();
            Check(open.Count == 0, $"30 presses of Esc left open: {string.Join(", ", open)}");
        }

        private static bool AnyOpenPopup(Node node) => OpenPopups(node).Any();

        /// <summary>
        /// Descends only into visible containers and does not look inside an open popup. Results
        /// come one at a time, so AnyOpenPopup stops at the first.
        /// </summary>
        private static IEnumerable<PopupController> OpenPopups(Node node)
        {
            foreach (var child in node.Children)
            {
                if (child is PopupController { IsOpen: true } p) yield return p;
                else if (child is PopupContainer { Visible: true }) foreach (var inner in OpenPopups(child)) yield return inner;
            }
        }

        /// <summary>
        /// Keeps the latest 15 entries by dropping the oldest, so a failure message stays short
        /// however long the run was.
        /// </summary>
        private void Record(string action)
        {
            _recent.Enqueue(action);
            while (_recent.Count > 15) _recent.Dequeue();
        }

        /// <summary>
        /// Lists the kept actions from oldest to newest, each on a line of its own.
        /// </summary>
        private string Recent()
        {
            var sb = new StringBuilder();
            foreach (var a in _recent) sb.Append("\n  ").Append(a);
            return sb.ToString();
        }
    }
}
