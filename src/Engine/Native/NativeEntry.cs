using System.Collections.Concurrent;
using System.Text;

namespace Engine.Native;

/// <summary>
/// The iOS-style native entry points: the engine side registers an unmanaged function taking two null-terminated
/// UTF-8 strings, and the native host calls it by name, synchronously on its own thread.
/// </summary>
public static unsafe class NativeEntry
{
    private static readonly ConcurrentDictionary<string, nint> Entries = new(StringComparer.Ordinal);

    /// <summary>Registers or replaces an entry point.</summary>
    public static void Register(string name, delegate* unmanaged<byte*, byte*, void> entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (entry == null) throw new ArgumentNullException(nameof(entry), $"native entry \"{name}\" needs a function");
        Entries[name] = (nint)entry;
    }

    /// <summary>True when an entry point of that name is registered.</summary>
    public static bool IsRegistered(string name) => Entries.ContainsKey(name);

    /// <summary>The registered function, for a host that calls it itself; zero when none.</summary>
    public static nint Find(string name) => Entries.TryGetValue(name, out var entry) ? entry : 0;

    /// <summary>Host side: calls the entry point with two texts as null-terminated UTF-8 and returns when it returns.</summary>
    public static void Call(string name, string first, string second)
    {
        if (!Entries.TryGetValue(name, out var entry))
            throw new InvalidOperationException($"no native entry \"{name}\" is registered");
        byte[] a = ToUtf8z(first);
        byte[] b = ToUtf8z(second);
        fixed (byte* pa = a)
        fixed (byte* pb = b)
        {
            ((delegate* unmanaged<byte*, byte*, void>)entry)(pa, pb);
        }
    }

    /// <summary>Removes every entry point (for a fresh start).</summary>
    public static void Clear() => Entries.Clear();

    /// <summary>A null-terminated UTF-8 string as text; none for a null pointer.</summary>
    public static string? FromUtf8z(byte* text)
    {
        if (text == null) return null;
        int length = 0;
        while (text[length] != 0) length++;
        return Encoding.UTF8.GetString(text, length);
    }

    private static byte[] ToUtf8z(string? text)
    {
        text ??= "";
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
