using System.Runtime.InteropServices;
using Engine.Native;

namespace entry.utils;

/// <summary>
/// The iOS host's way in: native code calls <see cref="PassCallBack"/> through an unmanaged function with two
/// null-terminated UTF-8 strings, and the message is handled at once on the caller's thread.
/// </summary>
public static unsafe class IOSNativeBridge
{
    /// <summary>The name under which the entry is registered for the native host.</summary>
    public const string EntryName = "PassCallBack";

    private static readonly Dictionary<string, Action<string>> nativeCallBackFuncList = new(StringComparer.Ordinal);

    /// <summary>The shape in which native code calls the entry: event name and payload.</summary>
    public delegate void CallBack(string eventName, string jsonStr);

    /// <summary>The unmanaged entry: two null-terminated UTF-8 strings, event name and payload.</summary>
    public static delegate* unmanaged<byte*, byte*, void> EntryPoint => &PassCallBackFromNative;

    /// <summary>Handles a host message at once on the calling thread; a message without handler is dropped.</summary>
    public static void PassCallBack(string eventName, string jsonStr)
    {
        if (eventName != null && nativeCallBackFuncList.TryGetValue(eventName, out var handler)) handler(jsonStr);
    }

    /// <summary>Makes the entry reachable for the native host.</summary>
    internal static void RegisterEntry() => NativeEntry.Register(EntryName, EntryPoint);

    // An exception must not cross into native code: it would end the process.
    [UnmanagedCallersOnly]
    private static void PassCallBackFromNative(byte* eventName, byte* jsonStr)
    {
        try
        {
            PassCallBack(NativeEntry.FromUtf8z(eventName) ?? "", NativeEntry.FromUtf8z(jsonStr) ?? "");
        }
        catch (Exception e)
        {
            Log.Exception(e, "handling a message from the iOS host failed");
        }
    }
}
