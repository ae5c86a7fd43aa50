using Engine.Logging;

namespace Launch.Bench;

/// <summary>Follows the launch's phase lines: true from "-> Updating" until the phase leaves it.</summary>
internal sealed class PhaseWatch : ILogSink
{
    private volatile bool updating;

    public bool Updating => updating;

    public void Write(in LogEntry entry)
    {
        string text = entry.Message;
        if (!text.StartsWith("launch phase: ", StringComparison.Ordinal)) return;
        if (text.EndsWith("-> Updating", StringComparison.Ordinal)) updating = true;
        else if (text.Contains("Updating ->", StringComparison.Ordinal)) updating = false;
    }
}
