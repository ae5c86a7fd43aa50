using System.Collections.Concurrent;
using Engine.Native;

namespace Launcher.Tests.Bridge;

/// <summary>A host activity as the Android host app offers it: the two methods the bridge calls by name.</summary>
public sealed class FakeHostActivity
{
    public List<JavaProxy> Listeners { get; } = new();

    public ConcurrentQueue<(string EventName, string JsonStr)> Received { get; } = new();

    public void SetNativeForUntiyListener(JavaProxy listener) => Listeners.Add(listener);

    public void UnitySendMessageToNative(string eventName, string jsonStr) => Received.Enqueue((eventName, jsonStr));

    /// <summary>Calls the listener from a thread of the host's own and waits until the call has returned.</summary>
    public void SendFromHostThread(string eventName, string jsonStr)
    {
        var listener = Listeners.Single();
        var thread = new Thread(() => listener.Invoke("OnCallback", eventName, jsonStr)) { Name = "host" };
        thread.Start();
        thread.Join();
    }

    public static FakeHostActivity Install()
    {
        var activity = new FakeHostActivity();
        new JavaClass(JavaClass.PlayerClassName).SetStatic(JavaClass.ActivityFieldName, new JavaObject("com.example.HostActivity", activity));
        return activity;
    }
}
