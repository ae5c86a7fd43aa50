/*
 * Writes through a LogService that has two sinks, one of which is closed between the lines, to
 * show that the other still gets both.
 */
namespace Engine.Tests.Logging;

public sealed class LogServiceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("log-service-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_closed_file_sink_neither_stops_the_line_nor_the_other_sinks()
    {
        var service = new LogService();
        var file = new FileLogSink(Path.Combine(folder, "player.log"));
        var capture = new CaptureLogSink();
        service.AddSink(file);
        // Added after the file sink, so a failure there that ended the write early would leave
        // this one without the second line.
        service.AddSink(capture);
        service.Write(LogLevel.Info, "before the close");
        file.Dispose();

        service.Write(LogLevel.Error, "after the close");

        Assert.Equal(new[] { "before the close", "after the close" }, capture.Messages());
        Assert.Contains("before the close", File.ReadAllText(file.Path));
    }
}
