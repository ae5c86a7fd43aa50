using Engine.Logging;

namespace Launch.Bench;

/// <summary>Follows the launch's phase lines: true from the move into "Updating" until the move out of it.</summary>
internal sealed class PhaseWatch : ILogSink
{
    private volatile bool updating;

    public bool Updating => updating;

    public void Write(in LogEntry entry)
    {
        // "launch phase: FROM -> TO", perhaps followed by what the phase it leaves took
        const string Prefix = "launch phase: ";
        string text = entry.Message;
        if (!text.StartsWith(Prefix, StringComparison.Ordinal)) return;
        var move = text.AsSpan(Prefix.Length);
        int arrow = move.IndexOf(" -> ", StringComparison.Ordinal);
        if (arrow < 0) return;
        var to = move[(arrow + 4)..];
        int end = to.IndexOf(' ');
        if (end >= 0) to = to[..end];
        updating = to.SequenceEqual("Updating");
    }
}
