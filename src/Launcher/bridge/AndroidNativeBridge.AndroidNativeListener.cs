using Engine.Native;

namespace entry.utils;

public static partial class AndroidNativeBridge
{
    // What the host sees as an implementation of the listener interface.
    private sealed class AndroidNativeListener : JavaProxy
    {
        private readonly Action<string, string> callback;

        public AndroidNativeListener(Action<string, string> callback)
            : base(ListenerInterface)
        {
            this.callback = callback;
        }

        /// <summary>The interface's method, called by the host on a thread of its own.</summary>
        public void OnCallback(string eventName, string jsonStr) => callback(eventName, jsonStr);
    }
}
