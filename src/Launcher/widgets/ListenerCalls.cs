namespace entry.res;

// How every widget runs the listeners of one event: over a copy of the list, so a listener that adds or removes
// one changes the next event only, and one that throws is logged without keeping the others from hearing it.
internal static class ListenerCalls
{
    /// <summary>Calls each listener with the argument; a failure is logged as "{what} \"{owner}\" failed".</summary>
    public static void Each<T>(List<Action<T>> listeners, T argument, string what, string owner)
    {
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(argument);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{what} \"{owner}\" failed");
            }
        }
    }

    /// <summary>Calls each listener; a failure is logged as "{what} \"{owner}\" failed".</summary>
    public static void Each(List<Action> listeners, string what, string owner)
    {
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{what} \"{owner}\" failed");
            }
        }
    }
}
