using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Finance;

/// <summary>
/// A line of the leaderboard: rank, avatar with the country's flag, name, description and capital. The
/// player's own line (<see cref="SetYouData"/>) uses the layout's texts and is highlighted.
/// </summary>
public class RichPersonView : Node
{
    private readonly UiContext Ctx;

    public const float LineHeight = 148f;

    private readonly Panel _card;
    public readonly Label Count;
    public readonly Image IconImage;
    public readonly Image CountryFlag;
    public readonly Label Title;
    public readonly Label Description;
    public readonly Label Capital;
    private readonly IDisposable _language;
    private RichPerson? _person;
    private bool _isYou;

    public RichPersonView(UiContext ctx, string? name = null) : base(name ?? "RichPerson")
    {

        Ctx = ctx;
        Height = LineHeight;
        _card = Add(new Panel(PanelStyle.Raised, "Card") { CornerRadius = 30, BlocksRaycasts = false });
        _card.Stretch(0, 6, 0, 6);

        Count = Add(new Label("", "Count") { FontSize = 34, Weight = FontWeight.Bold, Align = TextAlign.Center, Color = Theme.Default.TextSecondary });
        Count.SetAnchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(8, 0), new Vector2(96, 0));

        var avatarBack = Add(new Panel(PanelStyle.Transparent, "AvatarBack") { CornerRadius = 999, Color = Theme.Default.ButtonSecondary, BlocksRaycasts = false });
        avatarBack.Place(Anchor.CenterLeft, new Vector2(104, 104), new Vector2(100, 0));
        IconImage = avatarBack.Add(new Image(null, "Icon") { PreserveAspect = true });
        IconImage.Stretch(14, 14, 14, 14);
        CountryFlag = Add(new Image(null, "Flag") { PreserveAspect = true });
        CountryFlag.Place(Anchor.CenterLeft, new Vector2(48, 36), new Vector2(166, 36));

        // Title, description and capital are placed by PerformLayout (by the row's width).
        Title = Add(new Label("", "Title") { FontSize = 36, Weight = FontWeight.Bold, Truncate = true });
        Description = Add(new Label("", "Description") { FontSize = 28, Color = Theme.Default.TextSecondary, Truncate = true });
        Capital = Add(new Label("", "Capital") { FontSize = 38, Weight = FontWeight.Bold, Align = TextAlign.Right, Color = Theme.Default.UpColor, ShrinkToFit = true });

        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    public RichPerson? Data => _person;

    /// <summary>True for the player's own line.</summary>
    public bool IsYou => _isYou;

    /// <summary>The rank shown, counted from 1.</summary>
    public int Rank { get; private set; }

    /// <summary>Shows a person of the table.</summary>
    public void SetData(RichPerson person)
    {
        _person = person ?? throw new ArgumentNullException(nameof(person));
        _isYou = false;
        Title.Text = person.name;
        Capital.Text = Formats.FormatMoney(person.capital);
        IconImage.Sprite = string.IsNullOrEmpty(person.avatar) ? null : Ctx.Sprites?.GetSprite("avatars/" + person.avatar) ?? "avatars/" + person.avatar;
        CountryFlag.Sprite = Ctx.Sprites?.GetCountrySprite(person.countryKey);
        UpdateLabels();
    }

    /// <summary>Makes this the player's line: named "YOU", no country, no description, no avatar, capital 0.</summary>
    public void SetYouData()
    {
        _person = new RichPerson("YOU", "", "", "", "0");
        _isYou = true;
        _card.Color = Theme.Default.Accent.WithAlpha(0.22f);
        _card.BorderColor = Theme.Default.Accent;
        _card.BorderThickness = 3f;
        IconImage.Sprite = Ctx.Sprites?.GetSprite("app/icon") ?? "app/icon";
        CountryFlag.Sprite = null;
        Count.Color = Theme.Default.TextPrimary;
        UpdateCapital(0);
        UpdateLabels();
    }

    public void SetCount(int count)
    {
        Rank = count;
        Count.Text = count.ToString(CultureInfo.InvariantCulture);
        if (!_isYou) Count.Color = count <= 3 ? Theme.Default.MiddleColor : Theme.Default.TextSecondary;
    }

    /// <summary>Sets the capital and its text.</summary>
    public void UpdateCapital(double value)
    {
        if (_person is null) return;
        _person.capital = value;
        Capital.Text = Formats.FormatMoney(value);
        Capital.Color = value < 0 ? Theme.Default.DownColor : Theme.Default.UpColor;
    }

    public double GetCapital() => _person?.capital ?? 0;

    public void UpdateLabels()
    {
        if (_person is null) return;
        if (_isYou)
        {
            Title.Text = Ctx.Translate("richmansYou");
            Description.Text = Ctx.Translate("richmansYouDescription");
        }
        else
        {
            Description.Text = string.IsNullOrEmpty(_person.description) ? "" : Ctx.Translate(_person.description);
        }
    }

    /// <summary>
    /// In a narrow row (a large interface size in a narrow window) the name takes the whole top line and the
    /// capital moves to the end of the line under it; a full-width row has the capital beside the name.
    /// </summary>
    protected internal override void PerformLayout(Vector2 size)
    {
        var narrow = size.X < NarrowBelow;
        Title.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(232, 22), new Vector2(narrow ? -28 : -200, 76));
        Description.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(232, 78), new Vector2(narrow ? -156 : -28, 122));
        if (narrow) Capital.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-150, 74), new Vector2(-28, 128));
        else Capital.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-196, 22), new Vector2(-28, 76));
    }

    /// <summary>Rows narrower than this put the capital under the name.</summary>
    private const float NarrowBelow = 760f;

    protected override void OnDestroyed()
    {
        _language.Dispose();
        base.OnDestroyed();
    }
}
