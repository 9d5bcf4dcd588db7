namespace Vestra.Game.Trade;

/// <summary>
/// An open option: a bet over a fixed number of day turns that a price rises (<see cref="raise"/>)
/// or falls. The stake is the unit price when the bet was placed; it settles by itself on the
/// day turn that makes <see cref="turn"/> reach <see cref="period"/>.
/// </summary>
public sealed partial class OptionData
{
    /// <summary>Days a new option runs.</summary>
    public const int DEFAULT_PERIOD = 5;

    public bool raise;
    public string productKey = "";
    /// <summary>Unit price when the bet was placed; also the stake.</summary>
    public float openCost;
    /// <summary>Unit price at the last day turn.</summary>
    public float closeCost;
    public int period;
    public int turn;

    /// <summary>For the save reader.</summary>
    public OptionData() { }

    /// <summary>A bet placed today; the direction is chosen with <see cref="SetRaise"/>.</summary>
    public OptionData(string productKey, float openCost, int period)
    {
        this.productKey = productKey;
        this.openCost = openCost;
        this.period = period;
        turn = 0;
        closeCost = openCost;
    }

    public void MakeTurn(float newCost)
    {
        closeCost = newCost;
        turn++;
    }

    /// <summary>The price move in the bet's favour.</summary>
    public float GetProfit() => raise ? closeCost - openCost : openCost - closeCost;
    public int GetDaysLeft() => period - turn;
    public bool IsExpired() => turn >= period;

    public int GetTurn() => turn;
    public string GetProductKey() => productKey;
    public bool IsRaise() => raise;
    public void SetRaise(bool value) => raise = value;
    public float GetOpenCost() => openCost;
    public float GetCloseCost() => closeCost;
}
