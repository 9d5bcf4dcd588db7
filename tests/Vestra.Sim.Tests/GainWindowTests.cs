namespace Vestra.Sim.Tests;

/// <summary>The window of recent gains a capacity step is judged by.</summary>
public sealed class GainWindowTests
{
    /// <summary>
    /// A 4-day window; each day's gain is noted, then the day ends. It holds today (nothing noted
    /// yet) and the 3 days before: the gain of the first of 4 days has dropped out.
    /// </summary>
    [Theory]
    // Not before the window has been filled once, however large the gains.
    [InlineData(new[] { 100.0, 100, 100 }, 10, 1000, 10, false)]
    // Mean 25 a day over 4 days: 10 days repay 250, not 251.
    [InlineData(new[] { 0.0, 100, 0, 0 }, 250, 1000, 10, true)]
    [InlineData(new[] { 0.0, 100, 0, 0 }, 251, 1000, 10, false)]
    // The money that may be spent on it must cover the price.
    [InlineData(new[] { 0.0, 100, 0, 0 }, 250, 249, 10, false)]
    // The oldest day drops out.
    [InlineData(new[] { 100.0, 0, 0, 0 }, 1, 1000, 10, false)]
    [InlineData(new[] { 0.0, 0, 100, 0, 0 }, 1, 1000, 10, true)]
    [InlineData(new[] { 0.0, 0, 100, 0, 0, 0 }, 1, 1000, 10, false)]
    // Losses count against gains.
    [InlineData(new[] { 0.0, 100, -100, 40 }, 100, 1000, 10, true)]
    [InlineData(new[] { 0.0, 100, -100, 40 }, 101, 1000, 10, false)]
    // A free step is not a step.
    [InlineData(new[] { 0.0, 100, 0, 0 }, 0, 1000, 10, false)]
    public void RepaysWhenTheMeanGainCoversThePriceInTime(double[] gains, double cost, double payable, int paybackDays, bool expected)
    {
        var window = new GainWindow(4);
        foreach (var gain in gains)
        {
            window.Add(gain);
            window.NextDay();
        }
        Assert.Equal(expected, window.Repays(cost, payable, paybackDays));
    }

    [Fact]
    public void ClearingForgetsTheGainsButNotTheDaysSeen()
    {
        var window = new GainWindow(2);
        for (var day = 0; day < 2; day++)
        {
            window.Add(50);
            window.NextDay();
        }
        Assert.True(window.Repays(250, 1000, 10));
        window.Clear();
        Assert.Equal(0, window.PerDay());
        window.Add(20);
        Assert.True(window.Repays(100, 1000, 10));
    }
}
