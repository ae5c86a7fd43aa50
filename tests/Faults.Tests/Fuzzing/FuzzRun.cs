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
    public static IReadOnlyDictionary<string, int> Run(int seed, Func<Random, (string Mutation, byte[] Bytes)> generate, Func<FuzzCase, string> check, int cases = CasesPerKind)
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
            for (int i = 0; i < cases; i++)
            {
                var (mutation, bytes) = generate(random);
                var input = new FuzzCase(i, mutation, bytes);
                try
                {
                    string state = check(input);
                    states[state] = states.GetValueOrDefault(state) + 1;
                }
                catch (Exception e)
                {
                    failed++;
                    if (failures.Count < FailuresShown) failures.Add($"{input}\n  -> {e.GetType().Name}: {e.Message}");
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
