/*
 * Keeps four running balances in public fields, which the one-line methods read, add to or
 * overwrite without limits.
 */
namespace Vestra.Game.Core;

/// <summary>Money, coins, ingots and credit of the player. Checks nothing: the rules of WalletManager do.</summary>
public sealed class Wallet
{
    public const double STARTUP_MONEY = 2000;

    public double money;
    public int coins;
    public int ingots;
    public double credit;

    /// <summary>
    /// Every balance starts at zero; STARTUP_MONEY is not applied here.
    /// </summary>
    public Wallet() { }

    public Wallet(double money, int coins, int ingots)
    {
        this.money = money;
        this.coins = coins;
        this.ingots = ingots;
        credit = 0;
    }

    public double GetMoney() => money;
    public int GetCoins() => coins;
    public int GetIngots() => ingots;
    public double GetCredit() => credit;

    /// <summary>
    /// A negative value takes money away, even below zero: 2000 plus -2500 leaves -500.
    /// </summary>
    public void AddMoney(double value) => money += value;
    public void AddCoins(int value) => coins += value;
    public void AddIngots(int value) => ingots += value;
    public void AddCredit(double value) => credit += value;
    /// <summary>
    /// Replaces the credit, whereas AddCredit accumulates.
    /// </summary>
    public void SetCreadit(double value) => credit = value;
}
