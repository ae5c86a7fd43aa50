/*
 * Checks the bridge that lets engine code address Java classes and objects by name while plain C#
 * objects of the host answer. Static fields are set and read through JavaClass, calls go through
 * JavaObject to the wrapped HostActivity, and calls in the other direction reach the Listener
 * proxy through Invoke. Whatever cannot be answered must end in a JavaException whose message
 * names the class and the member. Each test gets its own running host, as xUnit builds a new
 * instance of the class for each one.
 */
using Engine.Native;

namespace Engine.Tests.Native;

public sealed class JavaBridgeTests : IDisposable
{
    private readonly EngineHost host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_static_field_declared_by_the_host_is_read_back_and_each_host_starts_without_it()
    {
        var activity = new JavaObject("com.example.Activity", new HostActivity());
        // Set and read go through two separate JavaClass instances, so the value has to be kept
        // under the class name and not in the wrapper.
        new JavaClass("com.example.Player").SetStatic("activity", activity);

        Assert.Same(activity, new JavaClass("com.example.Player").GetStatic<JavaObject>("activity"));
        // The first host must be gone before the next one starts. The test class disposes it once
        // more at the end, so a second Dispose has to be harmless.
        host.Dispose();
        using var next = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var error = Assert.Throws<JavaException>(() => new JavaClass("com.example.Player").GetStatic<JavaObject>("activity"));
        Assert.Contains("com.example.Player has no static field activity", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_static_field_of_another_type_is_refused_by_name()
    {
        new JavaClass("P").SetStatic("f", "text");

        var error = Assert.Throws<JavaException>(() => new JavaClass("P").GetStatic<JavaObject>("f"));

        Assert.Contains("P.f holds String", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Methods_are_called_by_name_with_matching_arguments()
    {
        var hostObject = new HostActivity();
        var activity = new JavaObject("com.example.Activity", hostObject);

        activity.Call("Send", "evt", "");
        // A null argument carries no type to match by, yet it must still find the method and
        // arrive as null, apart from the empty string of the call before.
        activity.Call("Send", "evt", null);
        int length = activity.Call<int>("Length", "four");

        Assert.Equal(["evt:", "evt:(null)"], hostObject.Calls);
        Assert.Equal(4, length);
    }

    [Theory]
    [InlineData("Missing", new object[] { "a" }, "com.example.Activity has no method Missing(String)")]
    [InlineData("Send", new object[] { "a" }, "has no method Send(String)")]
    [InlineData("Send", new object[] { "a", 3 }, "has no method Send(String, Int32)")]
    [InlineData("Fail", new object[0], "com.example.Activity.Fail failed: host broke")]
    public void A_call_the_host_cannot_take_fails_with_what_was_called(string method, object[] args, string expected)
    {
        // The rows cover an unknown name, too few arguments, an argument of the wrong type and a
        // method that itself throws. In the last case the message of the inner exception, "host
        // broke", must survive in the JavaException.
        var activity = new JavaObject("com.example.Activity", new HostActivity());

        var error = Assert.Throws<JavaException>(() => activity.Call(method, args));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_proxy_answers_its_interfaces_method_on_the_callers_thread()
    {
        var proxy = new Listener();
        int callerThread = 0;

        var thread = new Thread(() =>
        {
            callerThread = Environment.CurrentManagedThreadId;
            proxy.Invoke("OnCallback", "a", "b");
        });
        thread.Start();
        thread.Join();

        Assert.Equal("com.example.Listener", proxy.InterfaceName);
        // The recorded thread id equals the caller's, which shows that Invoke runs the method
        // directly and does not post it to the main thread.
        Assert.Equal(("a", "b", callerThread), proxy.Last);
        var error = Assert.Throws<JavaException>(() => proxy.Invoke("OnOther", "a"));
        Assert.Contains("com.example.Listener has no method OnOther(String)", error.Message, StringComparison.Ordinal);
    }

    public sealed class HostActivity
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Null is written out as "(null)", so that the recorded calls tell it from an empty
        /// payload, which leaves "evt:".
        /// </summary>
        public void Send(string eventName, string? payload) => Calls.Add($"{eventName}:{payload ?? "(null)"}");

        public int Length(string text) => text.Length;

        public void Fail() => throw new InvalidOperationException("host broke");
    }

    private sealed class Listener : JavaProxy
    {
        public Listener()
            : base("com.example.Listener")
        {
        }

        public (string, string, int) Last { get; private set; }

        public void OnCallback(string a, string b) => Last = (a, b, Environment.CurrentManagedThreadId);
    }
}
