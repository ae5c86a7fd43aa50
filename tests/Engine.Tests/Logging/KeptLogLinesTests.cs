/*
 * Starts a host with and without KeepLogLines and logs through the static Log.
 */
namespace Engine.Tests.Logging;

public sealed class KeptLogLinesTests
{
    [Fact]
    public void A_host_keeps_no_log_lines_in_memory_unless_asked()
    {
        using var host = new EngineHost(new EngineHostOptions()).Start();

        Log.Info("a line of a long session");

        Assert.DoesNotContain(host.Log.Sinks, sink => sink is CaptureLogSink);
        // Asking for Capture without the option throws, and the message must name the option that
        // turns it on.
        var error = Assert.Throws<InvalidOperationException>(() => host.Capture);
        Assert.Contains("KeepLogLines", error.Message);
    }

    [Fact]
    public void A_host_asked_to_keep_log_lines_keeps_each_of_them()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();

        Log.Info("first");
        Log.Error("second");

        Assert.Equal(new[] { "first", "second" }, host.Capture.Messages());
    }
}
