using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Vestra.Sim.Tests;

/// <summary>
/// Long seeded runs must give exactly the results recorded here: every random draw in the same
/// order and every single-precision value bit for bit. A change that only makes the model faster
/// must leave these hashes as they are; a change of behaviour or of the balance data changes them on
/// purpose, and the new hashes are then written here with the reason in the commit. To re-record, run
/// <c>dotnet test tests/Vestra.Sim.Tests --filter FullyQualifiedName~FingerprintTests</c>: each failure
/// names the seed and its new hash.
/// </summary>
public sealed class FingerprintTests
{
    private const int DAYS = 3000;

    [Theory]
    [InlineData(1, true, "E353C300920610A0B33744D0D32E6CBB82253C295EBD51F182B6860C10C72BAF")]
    [InlineData(2, true, "8C4CF737F1E3A20349BCAE5B2A52953B8A051738C56412BCF04B4E6232EFE766")]
    [InlineData(3, false, "7CC97E28BE77F91E73589C42040EBD9D3954F33F07D529C627EEEC722BCAAC02")]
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
