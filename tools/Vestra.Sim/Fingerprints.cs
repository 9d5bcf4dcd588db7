using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vestra.Sim;

/// <summary>
/// Hashes of long seeded runs: every random draw in the same order and every single-precision value bit
/// for bit give the same hash. The test of the recorded hashes (tests/Vestra.Sim.Tests/fingerprints.json)
/// holds the model still while it is made faster; a change of the game itself (its balance data
/// included) changes them on purpose, and the command "fingerprints" prints the new ones.
/// </summary>
public static class Fingerprints
{
    public const int DAYS = 3000;

    /// <summary>The recorded runs: a seed and whether the simple trader plays.</summary>
    public static readonly IReadOnlyList<(int Seed, bool WithTrader)> Runs = [(1, true), (2, true), (3, false)];

    /// <summary>
    /// A hash of, after every day turn, the exact bits of each product's price pressure per
    /// producing country and of its unrounded price, then the final save document and the report
    /// (without its timing).
    /// </summary>
    public static string Of(int seed, bool withTrader, int days = DAYS)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var simulation = new Simulation(seed, withTrader);
        var game = simulation.Game;
        var bits = new byte[4];
        void Add(float value)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bits, value);
            hash.AppendData(bits);
        }

        for (var day = 0; day < days; day++)
        {
            simulation.RunDays(1);
            foreach (var controller in game.productsManager.GetProductControllers())
            {
                foreach (var country in controller.GetProduction().Keys)
                    Add(game.newsManager.GetDeltaForce(country, controller.GetKey()));
                Add(controller.GetCurrentProductCost());
            }
        }

        hash.AppendData(Encoding.UTF8.GetBytes(game.data.ToJson()));
        var report = simulation.Report();
        report.elapsedMs = 0;
        hash.AppendData(Encoding.UTF8.GetBytes(report.ToJson()));
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>The name of a run in the recorded file ("seed 1, trader").</summary>
    public static string Name(int seed, bool withTrader) =>
        string.Create(CultureInfo.InvariantCulture, $"seed {seed}, {(withTrader ? "trader" : "no trader")}");

    /// <summary>Every recorded run's hash (computed side by side), as the JSON object the test reads.</summary>
    public static string AllAsJson()
    {
        var hashes = new string[Runs.Count];
        Parallel.For(0, Runs.Count, i => hashes[i] = Of(Runs[i].Seed, Runs[i].WithTrader));
        var table = new Dictionary<string, string>();
        for (var i = 0; i < Runs.Count; i++) table[Name(Runs[i].Seed, Runs[i].WithTrader)] = hashes[i];
        return JsonSerializer.Serialize(table, FingerprintJsonContext.Default.DictionaryStringString);
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class FingerprintJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
