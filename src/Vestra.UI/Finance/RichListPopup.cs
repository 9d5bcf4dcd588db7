using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Finance;

/// <summary>
/// The rich-people leaderboard: the people of <see cref="RichList"/> and the player's own line
/// ("YOU", by own funds) ranked by capital, largest first, the list scrolled to the player's line.
/// A new copy is made for every opening; it destroys itself when closed.
/// </summary>
public class RichListPopup : PopupController
{
    /// <summary>Delay before the list scrolls to the player's line, in seconds.</summary>
    public const float SnapDelay = 0.1f;

    public IReadOnlyList<RichPerson> people = Array.Empty<RichPerson>();
    /// <summary>Every line, the player's included, in rank order once shown.</summary>
    public readonly List<RichPersonView> PersonViews = new();
    /// <summary>The scrolled content that holds the lines.</summary>
    public readonly VerticalLayout ListParent;
    public readonly ScrollView scrollRect;
    /// <summary>The player's line.</summary>
    public readonly RichPersonView PlayerView;
    /// <summary>True until the list has been built.</summary>
    public bool init = true;

    private readonly Label _hint;

    /// <summary>The content scrolls by itself (its list): on a short canvas the window shrinks to fit.</summary>
    protected override float MinWindowHeight => 900f;

    public RichListPopup(UiContext ctx) : base(ctx, "RichListPopup", new Vector2(960, 1720))
    {
        _hint = Content.Add(new Label("", "Hint") { FontSize = 30, Color = Theme.Default.TextSecondary, Wrap = true, Truncate = true, VerticalAlign = VerticalAlign.Top });
        _hint.StretchHorizontally(0, 84);
        ListParent = new VerticalLayout("List") { FitHeight = true, ControlChildWidth = true, Spacing = 0 };
        scrollRect = Content.Add(new ScrollView(ListParent, "Scroll"));
        scrollRect.Stretch(0, 100, 0, 0);
        PlayerView = new RichPersonView(Ctx, "You");
    }

    /// <summary>The player's rank, placed when the popup is shown.</summary>
    public int YouRank => PlayerView.Rank;

    /// <summary>Builds the list, places the player by own funds, then snaps the player's line into view.</summary>
    protected override void OnShown()
    {
        if (init) InitList();
        if (Ctx.Game is not null) PlayerView.UpdateCapital(Ctx.Game.walletManager.GetOwnFundsForGraph());

        // A stable sort: among equal capitals the table's order stands and the player comes last.
        var sorted = PersonViews.OrderByDescending(v => v.GetCapital()).ToList();
        PersonViews.Clear();
        PersonViews.AddRange(sorted);
        for (int i = 0; i < PersonViews.Count; i++)
        {
            PersonViews[i].SetSiblingIndex(i);
            PersonViews[i].SetCount(i + 1);
        }

        if (Root is { } root) root.Timers.After(SnapDelay, SnapTo);
        else SnapTo();
        Ctx.Game?.analytics.LogEvent("Billioneers");
    }

    /// <summary>Scrolls the list so that the player's line stands at the top of the view (as far as the list allows).</summary>
    public void SnapTo()
    {
        if (IsDestroyed || PlayerView.Parent is null) return;
        Root?.EnsureLayout();
        float viewport = scrollRect.ViewportHeight;
        if (viewport <= 0) return;
        scrollRect.ScrollTo(PlayerView, PlayerView.LocalRect.Height / 2f / viewport);
    }

    /// <summary>Builds the lines (once per popup): the table in order, then the player's line.</summary>
    private void InitList()
    {
        people = RichList.Create();
        foreach (var person in people)
        {
            var view = ListParent.Add(new RichPersonView(Ctx));
            view.SetData(person);
            PersonViews.Add(view);
        }
        ListParent.Add(PlayerView);
        PlayerView.SetYouData();
        PersonViews.Add(PlayerView);
        init = false;
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("richmansTitle");
        _hint.Text = Ctx.Translate("richmansHint");
    }
}
