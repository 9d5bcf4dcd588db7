using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Vestra.Sim.Tests;

/// <summary>
/// Long seeded runs must give exactly the results recorded here: every random draw in the same
/// order and every single-precision value bit for bit. A change that only makes the model faster
/// must leave these hashes as they are; a change of behaviour changes them on purpose, and the new
/// hashes are then written here with the reason in the commit.
/// </summary>
[Collection(SimCollection.Name)]
public sealed class FingerprintTests
{
    private const int DAYS = 3000;

    [Theory]
    [InlineData(1, true, "BB1AF8FDF050A07730AB2A6CA9F769A7B6A4ED92E86B10601456356D9D573E25")]
    [InlineData(2, true, "77DF28F7F3C5A6238CC95D6091FDAD34AAFC3B365CF3FA4E71087252001810D9")]
    [InlineData(3, false, "7650255664CE72AFFCA207FAF7F093025D8B86C56DAD1F424B026A6C44DD50C0")]
    public void LongRunGivesTheRecordedResults(int seed, bool withTrader, string expected)
    {
        var actual = Fingerprint(seed, withTrader);
        Assert.True(expected == actual, $"seed {seed}: {actual}");
    }

    /// <summary>
    /// A hash of, after every day turn, the exact bits of each product's price pressure per
    /// producing country and of its unrounded price, then the final save document and the report
    /// (without its timing).
    /// </summary>
    private static string Fingerprint(int seed, bool withTrader)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var simulation = new Simulation(seed, withTrader);
        var logic = simulation.Logic;
        var bits = new byte[4];
        void Add(float value)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bits, value);
            hash.AppendData(bits);
        }

        for (var day = 0; day < DAYS; day++)
        {
            simulation.RunDays(1);
            foreach (var controller in logic.productsManager.GetProductControllers())
            {
                foreach (var country in controller.GetProduction().Keys)
                    Add(logic.newsManager.GetDeltaForce(country, controller.GetKey()));
                Add(controller.GetCurrentProductCost());
            }
        }

        hash.AppendData(Encoding.UTF8.GetBytes(logic.data.ToJson()));
        var report = simulation.Report();
        report.elapsedMs = 0;
        hash.AppendData(Encoding.UTF8.GetBytes(report.ToJson()));
        return Convert.ToHexString(hash.GetHashAndReset());
    }
}
