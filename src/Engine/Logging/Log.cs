namespace Engine.Logging;

/// <summary>The engine's log: lines go to the running host's sinks, or to the console when no host runs.</summary>
public static class Log
{
    private static readonly LogService Fallback = CreateFallback();

    private static LogService CreateFallback()
    {
        var service = new LogService();
        service.AddSink(new ConsoleLogSink());
        return service;
    }

    private static LogService Service => EngineHost.Current?.Log ?? Fallback;

    public static void Info(string message) => Service.Write(LogLevel.Info, message);

    public static void Warning(string message) => Service.Write(LogLevel.Warning, message);

    public static void Error(string message) => Service.Write(LogLevel.Error, message);

    /// <summary>An error line with the exception's type, message and stack.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        string text = context == null ? exception.ToString() : context + ": " + exception;
        Service.Write(LogLevel.Error, text);
    }
}
