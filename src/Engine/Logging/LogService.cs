namespace Engine.Logging;

/// <summary>A host's log: fans each line out to its sinks.</summary>
public sealed class LogService
{
    private volatile ILogSink[] sinks = Array.Empty<ILogSink>();
    private readonly object gate = new();

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks = sinks.Append(sink).ToArray();
    }

    public IReadOnlyList<ILogSink> Sinks => sinks;

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { /* a broken or closed sink must not take the program down */ }
        }
    }
}
