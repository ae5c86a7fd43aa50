namespace Engine.Logging;

/// <summary>Writes information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private static readonly object Gate = new();

    public void Write(in LogEntry entry)
    {
        lock (Gate)
        {
            var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(entry.ToString());
        }
    }
}
