using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;

namespace Vestra.Sim;

/// <summary>
/// Plays many seed runs at once. A game keeps its controller and services in process-wide statics,
/// so two games cannot share a load context: every worker thread loads its own copy of the game and
/// of this tool into a load context of its own, and only arrays and strings pass between them
/// (<see cref="SeedRun.ToParts"/>).
/// </summary>
public static class IsolatedWorkers
{
    public readonly record struct Job(string Style, int Seed, int Days, bool RecordPrices);

    /// <summary>The runs of <paramref name="jobs"/>, in their order, on up to <paramref name="workers"/> threads.</summary>
    public static SeedRun[] Run(IReadOnlyList<Job> jobs, int workers)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        var results = new SeedRun[jobs.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, jobs.Count));
        var failures = new ConcurrentQueue<Exception>();
        var threads = new List<Thread>();
        for (var w = 0; w < Math.Min(workers, jobs.Count); w++)
        {
            var thread = new Thread(() =>
            {
                var context = new GameContext();
                try
                {
                    var play = context.PlayMethod();
                    while (queue.TryDequeue(out var index))
                    {
                        var job = jobs[index];
                        try
                        {
                            var parts = (object[])play.Invoke(null, [job.Style, job.Seed, job.Days, job.RecordPrices])!;
                            results[index] = SeedRun.FromParts(parts);
                        }
                        catch (TargetInvocationException e)
                        {
                            failures.Enqueue(new SimulationException(
                                $"{job.Style}, seed {job.Seed}: {e.InnerException?.Message ?? e.Message}", e.InnerException ?? e));
                            return;
                        }
                    }
                }
                finally
                {
                    context.Unload();
                }
            }, maxStackSize: 16 * 1024 * 1024) { IsBackground = true, Name = "sweep worker " + w };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var thread in threads) thread.Join();
        if (failures.TryDequeue(out var failure)) throw failure;
        return results;
    }

    /// <summary>A load context with its own copy of the game's and the simulator's assemblies.</summary>
    private sealed class GameContext() : AssemblyLoadContext("sweep worker", isCollectible: true)
    {
        private static readonly string Directory = Path.GetDirectoryName(typeof(SeedRun).Assembly.Location)!;

        public MethodInfo PlayMethod()
        {
            var tool = LoadFromAssemblyPath(typeof(SeedRun).Assembly.Location);
            return tool.GetType(typeof(SeedRun).FullName!, throwOnError: true)!
                .GetMethod(nameof(SeedRun.PlayParts), BindingFlags.Public | BindingFlags.Static)!;
        }

        /// <summary>The project's own assemblies load here again; everything else is shared with the process.</summary>
        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name is null || !name.Name.StartsWith("Vestra.", StringComparison.Ordinal)) return null;
            var path = Path.Combine(Directory, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
