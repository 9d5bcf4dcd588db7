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
    [InlineData(1, true, "229B9CD7D16A877A98DE675A3048052E3DB91EBD3B2D1277DC37012453D12609")]
    [InlineData(2, true, "989914D7CB9F9CE9C0B429D408036A0750A54DE301DF1538E3A83B375B223A7B")]
    [InlineData(3, false, "6B5FBD27E07D2374C5E3C4C6FB7AAD3ABF388A4EE1BA41B8C193322B8AB46583")]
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
