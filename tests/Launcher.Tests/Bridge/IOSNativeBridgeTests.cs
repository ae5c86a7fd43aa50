/*
 * Exercises the entry through which iOS host code passes a callback name and a payload to managed
 * handlers. Each test has its own iOS-platform LauncherHost and reaches the private handler table
 * by reflection. That table is static and outlives a test, so Dispose empties it before the host
 * goes.
 */
using System.Reflection;
using Engine.Native;

namespace Launcher.Tests.Bridge;

public sealed unsafe class IOSNativeBridgeTests : IDisposable
{
    private readonly LauncherHost test = new(PlatformId.IosPlayer);

    public void Dispose()
    {
        Handlers().Clear();
        test.Dispose();
    }

    // Nothing in the launcher fills the iOS table; the tests put a handler in to see what the entry delivers.
    private static Dictionary<string, Action<string>> Handlers() =>
        (Dictionary<string, Action<string>>)typeof(IOSNativeBridge).GetField("nativeCallBackFuncList", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;

    [Fact]
    public void The_entry_is_registered_for_the_ios_host_when_the_bridge_starts()
    {
        // Without this check the lookup below could pass on an entry that was registered earlier.
        Assert.False(NativeEntry.IsRegistered(IOSNativeBridge.EntryName));

        Utils.InitNativeBridge();

        Assert.Equal((nint)IOSNativeBridge.EntryPoint, NativeEntry.Find("PassCallBack"));
    }

    [Fact]
    public void The_host_calls_through_the_function_pointer_and_the_handler_runs_on_its_thread_before_the_call_returns()
    {
        Utils.InitNativeBridge();
        // Start-up messages are dropped here, so the empty log at the end covers just the two
        // calls, the unhandled one included.
        test.Host.Capture.Clear();
        var calls = new List<(string Payload, int Thread)>();
        Handlers()["事件"] = p => calls.Add((p, Environment.CurrentManagedThreadId));
        int hostThread = 0;
        int seenBeforeReturn = -1;

        var thread = new Thread(() =>
        {
            hostThread = Environment.CurrentManagedThreadId;
            NativeEntry.Call("PassCallBack", "事件", "{\"v\":\"值\"}");
            NativeEntry.Call("PassCallBack", "other", "dropped");
            // Read on the calling thread: 1 means the handler had already run and "other" had
            // reached none.
            seenBeforeReturn = calls.Count;
        });
        thread.Start();
        thread.Join();

        Assert.Equal(1, seenBeforeReturn);
        Assert.Equal([("{\"v\":\"值\"}", hostThread)], calls);
        Assert.Empty(test.Host.Capture.Entries);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_does_not_reach_the_native_caller()
    {
        Handlers()["boom"] = _ => throw new InvalidOperationException("handler broke");

        IOSNativeBridge.EntryPoint((byte*)null, (byte*)null);
        // Registered by hand, because this test does not start the bridge.
        NativeEntry.Register("PassCallBack", IOSNativeBridge.EntryPoint);
        NativeEntry.Call("PassCallBack", "boom", "");

        Assert.True(test.Host.Capture.Contains("handler broke", LogLevel.Error));
    }
}
