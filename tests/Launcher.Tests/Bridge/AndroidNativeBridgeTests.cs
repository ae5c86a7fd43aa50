/*
 * Drives the launcher's native message bridge in both directions on a headless engine host, with a
 * fake activity standing in for the phone side. StartBridge installs the fake, stores the test
 * thread's synchronization context and starts the bridge. A message from the host thread then
 * waits until Host.Step runs a frame, while a message to the host shows up in activity.Received
 * without one. The tests work on the launcher host in the test field, which the platform tests
 * dispose and replace before starting anything on it.
 */
namespace Launcher.Tests.Bridge;

public sealed class AndroidNativeBridgeTests : IDisposable
{
    private LauncherHost test = new();

    public void Dispose() => test.Dispose();

    private FakeHostActivity StartBridge()
    {
        // The activity has to be installed before the bridge starts: with none present, the start
        // logs a warning instead of handing over a listener.
        var activity = FakeHostActivity.Install();
        GameLauncher._context = SynchronizationContext.Current;
        Utils.InitNativeBridge();
        return activity;
    }

    [Fact]
    public void A_host_thread_message_is_handled_on_the_main_thread_in_the_next_frame()
    {
        var activity = StartBridge();
        var calls = new List<(string Payload, int Thread)>();
        Utils.AddNativeCallBackEventListener("GetReadPhonePermissionResult", p => calls.Add((p, Environment.CurrentManagedThreadId)));

        activity.SendFromHostThread("GetReadPhonePermissionResult", "1");

        // Still empty before the step, which shows the message was queued; a handler run directly
        // on the sending thread would already have added its entry.
        Assert.Empty(calls);
        test.Host.Step();
        Assert.Equal([("1", test.Host.MainThread.MainThreadId)], calls);
    }

    [Fact]
    public void The_listener_implements_the_hosts_interface_and_is_handed_over_once()
    {
        var activity = StartBridge();

        // StartBridge has already started the bridge, so these are the second and third starts,
        // one through each entry point; a repeated hand-over would make Assert.Single fail.
        Utils.InitNativeBridge();
        AndroidNativeBridge.InitAndroidNativeBridge();

        var listener = Assert.Single(activity.Listeners);
        Assert.Equal("com.rovurureva.miwuiapppay.AndroidSendMessageToUnityListener", listener.InterfaceName);
        Assert.Contains(test.Host.Capture.Messages(LogLevel.Info), m => m.Contains("native host on AndroidPlayer", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_handler_replaces_the_earlier_one()
    {
        var activity = StartBridge();
        var calls = new List<string>();
        Utils.AddNativeCallBackEventListener("evt", p => calls.Add("first " + p));
        Utils.AddNativeCallBackEventListener("evt", p => calls.Add("second " + p));
        // Registering null neither removes nor replaces the handler, so "second" still answers
        // below.
        Utils.AddNativeCallBackEventListener("evt", null);

        activity.SendFromHostThread("evt", "x");
        test.Host.Step();

        Assert.Equal(["second x"], calls);
    }

    [Fact]
    public void The_handler_is_the_one_registered_when_the_message_is_dispatched()
    {
        var activity = StartBridge();
        var calls = new List<string>();

        activity.SendFromHostThread("late", "payload");
        Utils.AddNativeCallBackEventListener("late", calls.Add);
        test.Host.Step();

        Assert.Equal(["payload"], calls);
    }

    [Fact]
    public void A_message_without_handler_is_dropped_without_a_log()
    {
        var activity = StartBridge();
        // Starting the bridge logs an info line of its own, which would otherwise fail the
        // empty-log check.
        test.Host.Capture.Clear();

        activity.SendFromHostThread("nobody", "x");
        test.Host.Step(2);

        Assert.Empty(test.Host.Capture.Entries);
    }

    [Fact]
    public void Messages_reach_the_host_with_their_payload_even_when_empty()
    {
        var activity = StartBridge();

        Utils.SendMessageToNative("GetReadPhonePermission", "");
        Utils.SendMessageToNative("backButtonQD", "true");

        // No frame is stepped here, so both sends must have arrived, in call order, by the time
        // the calls returned.
        Assert.Equal([("GetReadPhonePermission", ""), ("backButtonQD", "true")], activity.Received);
    }

    [Theory]
    [InlineData(PlatformId.WindowsEditor)]
    [InlineData(PlatformId.LinuxPlayer)]
    [InlineData(PlatformId.WebPlayer)]
    [InlineData(PlatformId.MacPlayer)]
    public void Off_the_phone_platforms_the_gates_do_nothing(PlatformId platform)
    {
        // The field's first host runs as AndroidPlayer; it is shut down before its replacement
        // starts, and Dispose later ends the replacement.
        test.Dispose();
        test = new LauncherHost(platform);
        var activity = FakeHostActivity.Install();
        GameLauncher._context = SynchronizationContext.Current;
        var calls = new List<string>();

        Utils.InitNativeBridge();
        Utils.SendMessageToNative("backButtonQD", "true");
        Utils.AddNativeCallBackEventListener("evt", calls.Add);

        Assert.Empty(activity.Listeners);
        Assert.Empty(activity.Received);
        Assert.Empty(test.Host.Capture.Entries);
        // a start on a phone platform later still finds no handler registered through the closed gate
        AndroidNativeBridge.InitAndroidNativeBridge();
        // The direct start above skips the platform gate, so a listener now exists to carry this
        // message; an empty list therefore shows that "evt" was never registered.
        activity.SendFromHostThread("evt", "x");
        test.Host.Step();
        Assert.Empty(calls);
    }

    [Fact]
    public void Without_a_host_activity_the_start_warns_and_start_up_goes_on()
    {
        GameLauncher._context = SynchronizationContext.Current;

        Utils.InitNativeBridge();
        Utils.SendMessageToNative("backButtonQD", "true");

        var warnings = test.Host.Capture.Messages(LogLevel.Warning);
        // One warning comes from the start and one from the send, in that order, and neither call
        // throws.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("hostActivity", warnings[0], StringComparison.Ordinal);
        Assert.Contains("backButtonQD", warnings[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_ios_identity_also_leads_to_the_android_bridge()
    {
        test.Dispose();
        test = new LauncherHost(PlatformId.IosPlayer);
        var activity = StartBridge();

        Utils.SendMessageToNative("backButtonQD", "true");

        Assert.Single(activity.Listeners);
        Assert.Equal([("backButtonQD", "true")], activity.Received);
    }
}
