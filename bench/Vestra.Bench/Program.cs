using BenchmarkDotNet.Running;
using Vestra.Bench;

// dotnet run -c Release --project bench/Vestra.Bench -- --filter '*'   (add --job short for a quick run)
// dotnet run -c Release --project bench/Vestra.Bench -- turns [N]     (N mid-play turns in a plain loop, for a profiler)
if (args is ["turns", ..])
{
    TurnLoop.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1_000_000);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
