/*
 * Builds the chip's node tree once in the constructor; SetData then only swaps the flag and the
 * text, so one chip can be reused for another country. The class does not listen for language
 * changes itself, so its owner calls UpdateLabels after one.
 */
using System.Numerics;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Market;

/// <summary>
/// A country as a tappable chip: flag and name. Its user wires <see cref="_button"/> (the news popup
/// opens the country popup with it).
/// </summary>
public class CountryButtonView : Node
{
    private readonly UiContext Ctx;

    public readonly Button Button;
    public readonly Image Flag;
    public readonly Label CountryName;
    private string _countryKey = "";

    public CountryButtonView(UiContext ctx, string? name = null) : base(name ?? "CountryButton")
    {

        Ctx = ctx;
        Size = new Vector2(300, 88);
        Button = Add(new Button(null, ButtonStyle.Secondary, "Button") { CornerRadius = 26 });
        Button.Stretch();
        // The flag's panel lets touches through, so a tap on the flag still reaches the button
        // beneath it.
        var flagBack = Button.Add(new Panel(PanelStyle.Transparent, "FlagBack") { BlocksRaycasts = false });
        flagBack.Place(Anchor.CenterLeft, new Vector2(64, 44), new Vector2(18, 0));
        Flag = flagBack.Add(new Image(null, "Flag") { PreserveAspect = true });
        Flag.Stretch();
        CountryName = Button.Add(new Label("", "Name") { FontSize = 32, Weight = FontWeight.Bold, Truncate = true });
        // The left inset clears the flag, which ends at 18 + 64 = 82, and leaves a gap of 14.
        CountryName.Stretch(96, 0, 18, 0);
    }

    public string CountryKey => _countryKey;

    public void SetData(string countryKey)
    {
        ArgumentNullException.ThrowIfNull(countryKey);
        _countryKey = countryKey;
        Flag.Sprite = Ctx.Sprites?.GetCountrySprite(countryKey);
        UpdateLabels();
    }

    /// <summary>
    /// The key is empty until SetData has run, and an empty key gives blank text instead of a
    /// lookup.
    /// </summary>
    public void UpdateLabels() => CountryName.Text = _countryKey.Length == 0 ? "" : Ctx.Translate(_countryKey);
}
