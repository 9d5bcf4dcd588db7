namespace Vestra.Game.Trade;

/// <summary>An open option: a bet over a fixed number of days that a price rises or falls.</summary>
public sealed partial class OptionData
{
    public bool raise;
    public string productKey = "";
    public float openCost;
    public float closeCost;
    public int period;
    public int turn;

    public void MakeTurn(float newCost)
    {
        closeCost = newCost;
        turn++;
    }

    public float GetProfit() => raise ? closeCost - openCost : openCost - closeCost;
    public int GetDaysLeft() => period - turn;
    public bool IsExpired() => turn >= period;
}
