/*
 * Builds a hidden panel of test buttons and wires each one to a single call on the running game,
 * its old save or the popup host. The constructor lays everything out once; after that only the
 * panel's visibility, its height and the save text change. DebugButtonClick opens and closes the
 * panel, and the action methods look up Ctx.Game or Ctx.Popups at the moment of the click, so they
 * act on the game that is current then.
 */
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Legacy;
using Vestra.Game.Services;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Finance;

namespace Vestra.UI.Debug;

/// <summary>
/// Test actions for developers: missions of each kind, money, ingots and coins, the daily bonus, the
/// reminder, and the previous version's raw save. Hidden until the game shell reveals its toggle.
/// </summary>
public class DebugMenu : Node
{
    private readonly UiContext Ctx;

    public const string ReminderTitle = "A bonus is waiting for you!";
    public const string ReminderText = "Come in and claim your daily bonus";

    public readonly Panel MenuPanel;
    /// <summary>The raw old save, shown read-only once asked for.</summary>
    public readonly Label InputField;
    private readonly ScrollView _inputScroll;

    /// <summary>
    /// Ten buttons in two columns make five rows: 5 × 100 plus 4 gaps of 16 plus padding of 20
    /// above and below is 604, which fits in 624. A sixth row needs 116 more, so raise this value
    /// with it.
    /// </summary>
    private const float ButtonsHeight = 624f;
    /// <summary>The strip above the buttons that holds the panel's own close button.</summary>
    private const float HeaderHeight = 100f;
    private const float OldSaveHeight = 420f;

    public DebugMenu(UiContext ctx) : base("DebugMenu")
    {

        Ctx = ctx;
        Stretch();
        // The node covers its whole parent, so it must not catch pointer input itself or it would
        // block the controls beneath it.
        BlocksRaycasts = false;
        MenuPanel = Add(new Panel(PanelStyle.Raised, "Panel") { CornerRadius = 28, Visible = false });
        MenuPanel.Place(Anchor.TopLeft, new Vector2(720, HeaderHeight + ButtonsHeight), new Vector2(24, 260));
        var close = MenuPanel.Add(new Button(null, ButtonStyle.Secondary, "Close") { Icon = LineIcon.Close, IconScale = 0.34f, CornerRadius = 36 });
        close.Place(Anchor.TopRight, new Vector2(80, 80), new Vector2(-20, 16));
        // The toggle serves as the close action because this button can only be clicked while the
        // panel is open.
        close.Clicked += DebugButtonClick;
        var grid = MenuPanel.Add(new GridLayout("Buttons") { Spacing = 16, Padding = Insets.All(20) });
        grid.StretchHorizontally(HeaderHeight, ButtonsHeight);
        grid.CellSize = new Vector2(330, 100);
        grid.RowSpacing = 16;
        grid.Columns = 2;
        AddButton(grid, "MissionInside", "Mission: inside", MissionInside);
        AddButton(grid, "MissionInvesting", "Mission: investing", MissionInvesting);
        AddButton(grid, "MissionOrder", "Mission: order", MissionOrder);
        AddButton(grid, "MissionCoinsForMoney", "Mission: coins", MissionCoinsForMoney);
        AddButton(grid, "AddMoney10k", "+$10,000", AddMoney10k);
        AddButton(grid, "AddIngots200", "+200 ingots", AddIngots200);
        AddButton(grid, "AddCoins50", "+50 coins", AddCoins50);
        AddButton(grid, "Reminder", "Reminder", ScheduleReminderNotification);
        AddButton(grid, "OldSave", "Old save", GetOldSaveString);
        AddButton(grid, "DailyBonus", "Daily bonus", ShowDailyBonus);

        _inputScroll = MenuPanel.Add(new ScrollView(name: "OldSaveText") { Visible = false });
        // Starts right below the buttons, where the closed-up panel (724 high) ends, so it has no
        // room until GetOldSaveString makes the panel taller.
        _inputScroll.Stretch(20, HeaderHeight + ButtonsHeight, 20, 20);
        InputField = _inputScroll.Content.Add(new Label("", "Text") { Wrap = true, FitHeight = true, FontSize = 26, Color = Theme.Default.TextSecondary });
    }

    private void AddButton(Node parent, string name, string text, Action action)
    {
        var button = parent.Add(new Button(text, ButtonStyle.Secondary, name));
        if (button.Label is { } label) label.FontSize = 30;
        button.Clicked += action;
    }

    public bool IsOpen => MenuPanel.Visible;

    /// <summary>Opens or closes the panel; nothing outside a developers' game (<see cref="GameScene.DebugTools"/>).</summary>
    public void DebugButtonClick()
    {
        // Comparing with true makes a missing scene count as debug tools being off.
        if (Ctx.Scene?.DebugTools != true) return;
        MenuPanel.Visible = !MenuPanel.Visible;
        if (MenuPanel.Visible) (Parent ?? this).BringToFront();
    }

    public void MissionInside() => Ctx.Game.missionsManager.AddMissionInside();
    public void MissionInvesting() => Ctx.Game.missionsManager.AddMissionInvesting();
    public void MissionOrder() => Ctx.Game.missionsManager.AddMissionOrder();
    public void MissionCoinsForMoney() => Ctx.Game.missionsManager.AddMissionCoinsForMoney();
    public void AddMoney10k() => Ctx.Game.walletManager.AddMoney(10000, true);
    public void AddIngots200() => Ctx.Game.walletManager.AddIngots(200);
    public void AddCoins50() => Ctx.Game.walletManager.AddCoins(50);
    public void ScheduleReminderNotification() => Ctx.Game.reminder.Reschedule(true, ReminderTitle, ReminderText);

    public void GetOldSaveString()
    {
        // Grows the panel from 724 to 1,144 on the first request only; later clicks just read the
        // save again, and the panel keeps its new height.
        if (!_inputScroll.Visible) MenuPanel.Size = new Vector2(MenuPanel.Size.X, HeaderHeight + ButtonsHeight + OldSaveHeight);
        _inputScroll.Visible = true;
        InputField.Text = Ctx.Game.Legacy.GetSavedString("GameData") ?? "";
    }

    /// <summary>
    /// Does not ask DailyBonusPopup.IsReadyToShow, so the bonus opens whether or not one is due.
    /// </summary>
    public void ShowDailyBonus() => Ctx.Popups.Open(new DailyBonusPopup(Ctx));
}
