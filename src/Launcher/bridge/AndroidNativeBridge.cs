using Engine.Native;
using Engine.Platform;

namespace entry.utils;

/// <summary>
/// Messages between the launcher and the Android host activity. Outbound ones are method calls on the activity;
/// inbound ones arrive on a host thread through a listener and are handled on the main thread.
/// </summary>
public static partial class AndroidNativeBridge
{
    /// <summary>The Java interface the host calls back through.</summary>
    public const string ListenerInterface = "com.rovurureva.miwuiapppay.AndroidSendMessageToUnityListener";

    private const string SetListenerMethod = "SetNativeForUntiyListener";
    private const string SendMessageMethod = "UnitySendMessageToNative";

    private static bool isInit;
    private static readonly Dictionary<string, Action<string>> nativeCallBackFuncList = new(StringComparer.Ordinal);

    /// <summary>Hands the listener to the host once per process; a later call does nothing.</summary>
    public static void InitAndroidNativeBridge()
    {
        if (isInit) return;
        // set first, so a start that fails part-way is not tried again
        isInit = true;
        var listener = new AndroidNativeListener(AndroidNativeCallBack);
        try
        {
            CurrentActivity().Call(SetListenerMethod, listener);
        }
        catch (JavaException e)
        {
            Log.Warning($"the native host took no message listener, so no host message will arrive: {e.Message}");
        }
    }

    /// <summary>Sends a message to the host; nothing is awaited. Does nothing off mobile platforms.</summary>
    public static void SendMessageToNative(string eventName, string jsonStr)
    {
        if (!App.IsMobilePlatform) return;
        try
        {
            CurrentActivity().Call(SendMessageMethod, eventName, jsonStr);
        }
        catch (JavaException e)
        {
            Log.Warning($"the message \"{eventName}\" did not reach the native host: {e.Message}");
        }
    }

    /// <summary>Sets the handler of an inbound event, replacing an earlier one; a missing handler is ignored.</summary>
    public static void AddNativeCallBackEventListener(string eventName, Action<string>? eventFunc)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (eventFunc == null) return;
        nativeCallBackFuncList[eventName] = eventFunc;
    }

    // Host thread: only capture the pair and post it; the handler is looked up when the main thread runs it.
    private static void AndroidNativeCallBack(string eventName, string jsonStr)
    {
        var context = entry.GameLauncher._context;
        if (context == null)
        {
            Log.Warning($"the host message \"{eventName}\" came before the launcher's main thread was known; dropped");
            return;
        }
        context.Post(static state =>
        {
            var (name, payload) = ((string, string))state!;
            if (name != null && nativeCallBackFuncList.TryGetValue(name, out var handler)) handler(payload);
        }, (eventName, jsonStr));
    }

    private static JavaObject CurrentActivity() =>
        new JavaClass(JavaClass.PlayerClassName).GetStatic<JavaObject>(JavaClass.ActivityFieldName)
        ?? throw new JavaException($"{JavaClass.PlayerClassName}.{JavaClass.ActivityFieldName} holds no activity");

    /// <summary>Back to a fresh process: not started, no handlers.</summary>
    internal static void Reset()
    {
        isInit = false;
        nativeCallBackFuncList.Clear();
    }
}
