using System.Collections.Concurrent;

namespace Vestra.Sim;

/// <summary>
/// Plays many seed runs at once. Every game is built with its own services and shares nothing
/// with the others, so each worker thread simply takes the next run from a queue.
/// </summary>
public static class SweepWorkers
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
                while (queue.TryDequeue(out var index))
                {
                    var job = jobs[index];
                    try
                    {
                        results[index] = SeedRun.Play(job.Style, job.Seed, job.Days, job.RecordPrices);
                    }
                    catch (Exception e)
                    {
                        failures.Enqueue(new SimulationException($"{job.Style}, seed {job.Seed}: {e.Message}", e));
                        return;
                    }
                }
            }, maxStackSize: 16 * 1024 * 1024) { IsBackground = true, Name = "sweep worker " + w };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var thread in threads) thread.Join();
        if (failures.TryDequeue(out var failure)) throw failure;
        return results;
    }
}
