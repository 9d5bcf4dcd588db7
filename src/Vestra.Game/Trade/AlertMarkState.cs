namespace Vestra.Game.Trade;

/// <summary>The mark on a screen's menu button (trading, missions, news).</summary>
public enum AlertMarkState
{
    None = 0,
    Red = 1,
    Yellow = 2,
    Green = 3,
}
