using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>Shown when the money does not cover the day (a new copy each time).</summary>
public class MoneyBlockerPopup : PlaceholderPopup
{
    public MoneyBlockerPopup() : base("MoneyBlockerPopup") { }

    public void SetData() => UpdateLabels();

    protected override string? TitleText() => LocalizationManager.Translate("moneyBlockerTitle");
}
