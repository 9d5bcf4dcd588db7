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
    [InlineData(1, true, "4BB2137C24207360F46EB0530F9CE7F81B55EA43CED7242716C2AFE5A4EE5F14")]
    [InlineData(2, true, "1D82F15FEB0CB5D34FA4CA7F1B1A332984415F7C310CE227EFD4E59CF19ECDD9")]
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
