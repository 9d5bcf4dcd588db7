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
public sealed class FingerprintTests
{
    private const int DAYS = 3000;

    [Theory]
    [InlineData(1, true, "C0F907CE0E93B38D245949B9F956535FB8A8A311146FE916D7AF6A8355FD8EB8")]
    [InlineData(2, true, "B96847BBEB2AF380B5D97573514779CEC2F16A7D9ACA61651C435FFB7A1DED0F")]
    [InlineData(3, false, "77A0D50F6164F34D92A008EE3151475A94203336E738466CAC179B9702053A99")]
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
