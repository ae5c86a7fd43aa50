/*
 * Checks the table of named native entry points: a function pointer registered under a name is
 * called with two texts, and an unknown name fails. The table and the list of received calls are
 * static, so both are emptied before each test and the table again after it.
 */
using System.Runtime.InteropServices;
using Engine.Native;

namespace Engine.Tests.Native;

public sealed unsafe class NativeEntryTests : IDisposable
{
    private static readonly List<(string?, string?)> Received = new();

    public NativeEntryTests()
    {
        NativeEntry.Clear();
        Received.Clear();
    }

    public void Dispose() => NativeEntry.Clear();

    /// <summary>
    /// Managed code cannot call such a method directly, only through its address, which is why the
    /// test registers &amp;Record. It must be static, and so must the list it fills.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Record(byte* a, byte* b) => Received.Add((NativeEntry.FromUtf8z(a), NativeEntry.FromUtf8z(b)));

    [Fact]
    public void The_host_calls_a_registered_entry_with_null_terminated_utf8_texts()
    {
        NativeEntry.Register("Entry", &Record);

        NativeEntry.Call("Entry", "名字", "");

        Assert.Equal([("名字", "")], Received);
    }

    [Fact]
    public void Calling_an_unknown_entry_names_it()
    {
        var error = Assert.Throws<InvalidOperationException>(() => NativeEntry.Call("Nope", "a", "b"));

        Assert.Contains("\"Nope\"", error.Message, StringComparison.Ordinal);
        Assert.Equal(0, NativeEntry.Find("Nope"));
    }
}
