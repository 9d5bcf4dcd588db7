namespace Vestra.Game.Core;

/// <summary>One product of the balance: who produces it, its base price, its display place.</summary>
public sealed class DefProduct
{
    public OrderedDictionary<string, float> production = new();
    public float baseCost;
    public int orderNumber;
}

/// <summary>One exchange of the balance.</summary>
public sealed class DefExchange
{
    public List<string> products = new();
    public float orderComission;
    public int payPerDay;
    public int accessCost;
    public int accessOrder;
    public bool unlocked;
    public float strengthMultiplyer;
    public int adReward;
}

/// <summary>
/// One country of the balance (the table's key is the country key, which is also the key of its name in
/// the texts): the sprite of its flag.
/// </summary>
public sealed class DefCountry
{
    public string flag = "";
}

/// <summary>In which countries a kind of news can happen, with chance weights ("all" = every country).</summary>
public sealed class DefNewsChance
{
    public OrderedDictionary<string, float> country = new();
}

/// <summary>Which products a kind of news moves, in percent (sign = direction).</summary>
public sealed class DefNewsModifier
{
    public OrderedDictionary<string, float> products = new();
}
