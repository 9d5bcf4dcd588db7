using System.Text.Json;

namespace Vestra.Sim.Tests;

/// <summary>
/// Long seeded runs must give exactly the hashes recorded in fingerprints.json (<see cref="Fingerprints"/>).
/// A change that only makes the model faster must leave them as they are; a change of behaviour or of
/// the balance data changes them on purpose, and
/// <c>dotnet run -c Release --project tools/Vestra.Sim -- fingerprints --write tests/Vestra.Sim.Tests/fingerprints.json</c>
/// records the new ones, with the reason in the commit.
/// </summary>
public sealed class FingerprintTests
{
    public static TheoryData<int, bool> Runs()
    {
        var runs = new TheoryData<int, bool>();
        foreach (var (seed, withTrader) in Fingerprints.Runs) runs.Add(seed, withTrader);
        return runs;
    }

    private static readonly Dictionary<string, string> Recorded = JsonSerializer.Deserialize<Dictionary<string, string>>(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fingerprints.json")))!;

    [Theory]
    [MemberData(nameof(Runs))]
    public void LongRunGivesTheRecordedResults(int seed, bool withTrader)
    {
        var name = Fingerprints.Name(seed, withTrader);
        Assert.True(Recorded.TryGetValue(name, out var expected), $"fingerprints.json has no \"{name}\"");
        var actual = Fingerprints.Of(seed, withTrader);
        Assert.True(expected == actual, $"{name}: {actual} (recorded {expected})");
    }
}
