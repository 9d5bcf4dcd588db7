namespace Vestra.Game.Trade;

/// <summary>The coloured mark on a menu tab (trading, missions, news). The int values are fixed.</summary>
public enum AlertMarkState
{
    None = 0,
    Red = 1,
    Yellow = 2,
    Green = 3,
}
