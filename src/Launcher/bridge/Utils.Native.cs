using Engine.Platform;

namespace entry.utils;

public static partial class Utils
{
    /// <summary>Starts the native bridge on the Android and iOS players; does nothing elsewhere.</summary>
    public static void InitNativeBridge()
    {
        if (!IsNativeHostPlatform()) return;
        Log.Info($"launch step 1: the engine starts talking to the native host on {App.Platform}");
        if (App.Platform == PlatformId.IosPlayer) IOSNativeBridge.RegisterEntry();
        AndroidNativeBridge.InitAndroidNativeBridge();
    }

    /// <summary>Sends a message to the native host on the Android and iOS players; does nothing elsewhere.</summary>
    public static void SendMessageToNative(string eventName, string jsonStr)
    {
        if (!IsNativeHostPlatform()) return;
        AndroidNativeBridge.SendMessageToNative(eventName, jsonStr);
    }

    /// <summary>Sets the handler of a native host message on the Android and iOS players; does nothing elsewhere.</summary>
    public static void AddNativeCallBackEventListener(string eventName, Action<string>? eventFunc)
    {
        if (!IsNativeHostPlatform()) return;
        AndroidNativeBridge.AddNativeCallBackEventListener(eventName, eventFunc);
    }

    private static bool IsNativeHostPlatform() => App.Platform is PlatformId.AndroidPlayer or PlatformId.IosPlayer;
}
