/*
 * Takes its title from the news item's own key, translated. SetData stores the item before
 * refreshing the labels; while no item is set, TitleText returns null.
 */
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>One news item and the products it moves.</summary>
public class NewsPopup : PlaceholderPopup
{
    public NewsPopup() : base("NewsPopup") { }

    public NewsData? newsData;

    public void SetData(NewsData newsData)
    {
        this.newsData = newsData;
        UpdateLabels();
    }

    protected override string? TitleText() => newsData is null ? null : LocalizationManager.Translate(newsData.GetKey());
}
