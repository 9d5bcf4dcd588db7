using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>The result of a settled option (a new copy each time).</summary>
public class OptionResultPopup : PlaceholderPopup
{
    public OptionResultPopup() : base("OptionResultPopup") { }

    public OptionData? optionData;

    public void SetData(OptionData optionData)
    {
        this.optionData = optionData;
        UpdateLabels();
    }

    protected override string? TitleText() => LocalizationManager.Translate("optionResultTitle");
}
