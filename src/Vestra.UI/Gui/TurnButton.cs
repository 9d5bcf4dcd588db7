using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Gui;

/// <summary>
/// The button that makes a day. It refuses while a mission waits to be closed (and opens that mission)
/// or while the available money does not cover the day's costs (and opens the money-blocker popup);
/// otherwise its icon makes a full turn in 1 s and the day runs.
/// </summary>
public class TurnButton : Node
{
    public const float SpinSeconds = 1f;

    private readonly Button _button;
    /// <summary>The icon that turns when a day is made.</summary>
    public readonly Image _icon;
    private readonly Label _caption;
    /// <summary>The current game day.</summary>
    public readonly Label _daysCounter;

    public bool _missionBLocker;
    public bool _moneyBlocker;
    private Logic? _logic;

    public TurnButton() : base("Turn")
    {
        _button = Add(new Button(null, ButtonStyle.Primary, "TurnButton") { CornerRadius = 44 });
        _button.Stretch(14, 2, 14, 16);
        _button.Clicked += ButtonClick;

        _icon = _button.Add(new Image("ui/turn", "Icon") { PreserveAspect = true });
        _icon.Place(Anchor.TopCenter, new Vector2(68, 68), new Vector2(0, 16));

        _caption = _button.Add(new Label("", "Caption") { Align = TextAlign.Center, FontSize = 26, Truncate = true });
        _caption.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(6, -96), new Vector2(-6, -66));
        _daysCounter = _button.Add(new Label("", "DaysCounter") { Align = TextAlign.Center, FontSize = 44, Weight = FontWeight.Bold });
        _daysCounter.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(6, -70), new Vector2(-6, -14));
        UpdateLabels();
    }

    /// <summary>The colour of the button while a blocker is set.</summary>
    public Color _blockedColor => (Root?.Theme ?? Theme.Default).ButtonDisabled;

    /// <summary>The colour of the button while a turn can be made.</summary>
    public Color _normalColor => (Root?.Theme ?? Theme.Default).Accent;

    public Button GetButton() => _button;

    public void Initialize()
    {
        _logic = Logic.instance;
        _logic.missionsManager.BlockerEvent += MissionsBlockerEvent;
        _logic.walletManager.ChangeAvailableMoneyEvent += UpdateMoneyBlocker;
        _logic.TurnEvent += UpdateDaysCounter;
        UpdateDaysCounter();
    }

    public void UpdateDaysCounter() => _daysCounter.Text = Logic.instance.GetDay().ToString(CultureInfo.InvariantCulture);

    public void MissionsBlockerEvent(bool unBlocked)
    {
        _missionBLocker = !unBlocked;
        Switch();
    }

    public void UpdateMoneyBlocker()
    {
        var wallet = Logic.instance.walletManager;
        _moneyBlocker = wallet.GetAvailableMoney() < wallet.GetPayPerTurn();
        Switch();
    }

    public void Switch() => _button.Color = _missionBLocker || _moneyBlocker ? _blockedColor : _normalColor;

    public void ButtonClick()
    {
        var gui = GUIManager.instance;
        if (_missionBLocker)
        {
            gui?.notifyPanel.AddMessage(LocalizationManager.Translate("hasMissionToClose"));
            return;
        }
        if (_moneyBlocker)
        {
            gui?.notifyPanel.AddMessage(LocalizationManager.Translate("noMoneyForTurn"));
            gui?.ShowMoneyBlockerPopup();
            return;
        }
        if (Logic.instance.isMakingTurn) return;
        // Every press is one day: a second press during the spin makes the next day when its own spin ends.
        _icon.RotateBy(-360f, SpinSeconds, Ease.InOutExpo).AddOnComplete(() =>
        {
            _icon.Rotation = 0f;
            if (!IsDestroyed) Logic.instance.MakeTurn();
        });
    }

    public void UpdateLabels() => _caption.Text = LocalizationManager.Translate("menuDay");

    protected override void OnDestroyed()
    {
        _icon.KillTweens();
        if (_logic is not null)
        {
            _logic.missionsManager.BlockerEvent -= MissionsBlockerEvent;
            _logic.walletManager.ChangeAvailableMoneyEvent -= UpdateMoneyBlocker;
            _logic.TurnEvent -= UpdateDaysCounter;
        }
        base.OnDestroyed();
    }
}
