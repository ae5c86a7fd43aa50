using System.Collections.Concurrent;
using Xunit.Sdk;

namespace Faults.Tests.Fuzzing;

/// <summary>
/// Runs one kind of damaged input: a fixed seed makes the same cases every run; each case is checked on its own and
/// the run fails at the end naming the first cases that broke, with how they were made.
/// </summary>
internal static class FuzzRun
{
    /// <summary>Cases per kind of input.</summary>
    public const int CasesPerKind = 10_000;

    private const int FailuresShown = 5;

    /// <summary>
    /// Generates the cases and checks each. The check returns the end state it saw ("applied", "refused", ...) and
    /// throws when the launcher crashed or ended anywhere else. Returns how often each end state was seen.
    /// </summary>
    public static IReadOnlyDictionary<string, int> Run(int seed, Func<Random, (string Mutation, byte[] Bytes)> generate, Func<FuzzCase, string> check, int cases = CasesPerKind) =>
        RunInBatches(seed, generate, 1, batch => [() => check(batch[0])], cases);

    /// <summary>
    /// As <see cref="Run"/>, for inputs that one launch can take many of at once: the batch check runs the launch
    /// on a batch of cases and returns one check per case, in order, each giving the end state that case reached.
    /// A batch check that throws breaks every case of its batch.
    /// </summary>
    public static IReadOnlyDictionary<string, int> RunInBatches(int seed, Func<Random, (string Mutation, byte[] Bytes)> generate, int batchSize,
        Func<IReadOnlyList<FuzzCase>, IReadOnlyList<Func<string>>> checkBatch, int cases = CasesPerKind)
    {
        var random = new Random(seed);
        var states = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var failures = new List<string>();
        int failed = 0;
        var escaped = new ConcurrentQueue<string>();
        EventHandler<UnobservedTaskExceptionEventArgs> unobserved = (_, e) => escaped.Enqueue("unobserved task exception: " + e.Exception);
        TaskScheduler.UnobservedTaskException += unobserved;
        try
        {
            for (int first = 0; first < cases; first += batchSize)
            {
                var batch = new List<FuzzCase>();
                for (int i = first; i < Math.Min(cases, first + batchSize); i++)
                {
                    var (mutation, bytes) = generate(random);
                    batch.Add(new FuzzCase(i, mutation, bytes));
                }
                IReadOnlyList<Func<string>> checks;
                try
                {
                    checks = checkBatch(batch);
                }
                catch (Exception e)
                {
                    checks = batch.Select(_ => (Func<string>)(() => throw new InvalidOperationException("the batch broke: " + e.Message, e))).ToArray();
                }
                for (int i = 0; i < batch.Count; i++)
                {
                    try
                    {
                        string state = checks[i]();
                        states[state] = states.GetValueOrDefault(state) + 1;
                    }
                    catch (Exception e)
                    {
                        failed++;
                        if (failures.Count < FailuresShown) failures.Add($"{batch[i]}\n  -> {e.GetType().Name}: {e.Message}");
                    }
                }
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= unobserved;
        }
        if (failed > 0 || !escaped.IsEmpty)
        {
            string seen = string.Join(", ", states.Select(s => $"{s.Key} {s.Value}"));
            throw new XunitException($"{failed} of {cases} cases (seed {seed}) broke; end states seen: {seen}\n"
                + string.Join("\n", failures.Concat(escaped.Take(FailuresShown))));
        }
        return states;
    }
}
