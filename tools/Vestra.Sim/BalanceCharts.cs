namespace Vestra.Sim;

public static class BalanceCharts
{
    public static IEnumerable<string> Write(Sweep sweep, string directory) => [];
}
