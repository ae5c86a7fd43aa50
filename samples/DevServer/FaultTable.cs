namespace DevServer;

/// <summary>
/// The failures to inject, by request path. A path is matched exactly, or as a prefix when it ends in "*". For each
/// request the first rule still in force for its path applies and uses up one of its times.
/// </summary>
public sealed class FaultTable
{
    private readonly Lock gate = new();
    private readonly List<FaultRule> rules = new();

    /// <summary>Injects the fault on the path for the next <paramref name="times"/> requests, or for every request when none.</summary>
    public void Add(string path, Fault fault, int? times = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(fault);
        if (!path.StartsWith('/')) throw new ArgumentException($"a fault path starts with \"/\", not \"{path}\"", nameof(path));
        if (times is < 1) throw new ArgumentOutOfRangeException(nameof(times), times, "a fault applies at least once, or always (none)");
        lock (gate) rules.Add(new FaultRule(path, fault, times));
    }

    /// <summary>Removes every rule for exactly this path (as it was given).</summary>
    public void Clear(string path)
    {
        lock (gate) rules.RemoveAll(r => r.Path == path);
    }

    public void Clear()
    {
        lock (gate) rules.Clear();
    }

    /// <summary>The fault for a request to the path, using up one of its times; none when no rule applies.</summary>
    internal Fault? Take(string requestPath)
    {
        lock (gate)
        {
            for (int i = 0; i < rules.Count; i++)
            {
                var rule = rules[i];
                if (!rule.Matches(requestPath)) continue;
                if (rule.Remaining is int left)
                {
                    if (left <= 1) rules.RemoveAt(i);
                    else rules[i] = rule with { Remaining = left - 1 };
                }
                return rule.Fault;
            }
            return null;
        }
    }
}
