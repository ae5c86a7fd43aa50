using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Render;

/// <summary>
/// Every press and release of the left mouse button, in the order the window system delivers them, each with the
/// cursor's window position at that moment. raylib keeps only the button's state at the end of each poll, so a
/// press and its release inside one poll (a touchpad tap) leave no trace there; this takes them from the button
/// callback of the window library that raylib's native build carries, and hands each on to raylib's own callback
/// first, so raylib's state stays as it was.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;
    private const string SetCallbackFunction = "glfwSetMouseButtonCallback";
    private static readonly Queue<(bool Pressed, Vector2 Position)> delivered = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    /// <summary>
    /// Finds a function of the window library by name; raylib's native build carries the library without exporting
    /// it, so its own symbol table is read. A lookup that fails leaves clicks read once a frame, with the reason.
    /// </summary>
    internal static Func<string, nint> LookUp { get; set; } = WindowLibrary.Function;

    /// <summary>True while the callback is installed on the open window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the callback on the open window; gives the reason when the native library does not allow it.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        try
        {
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)LookUp(SetCallbackFunction);
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return "the window has no handle";
            delivered.Clear();
            previous = setCallback(window, &OnButton);
            Installed = true;
            return null;
        }
        catch (Exception e) when (WindowLibrary.IsUnavailable(e))
        {
            return e.Message;
        }
    }

    /// <summary>Forgets the callback; the window that carried it is closing.</summary>
    public static void Uninstall()
    {
        Installed = false;
        previous = null;
        delivered.Clear();
    }

    /// <summary>Takes the oldest delivered press or release, positions in window pixels from the top-left.</summary>
    public static bool TryTake(out bool pressed, out Vector2 position)
    {
        if (delivered.TryDequeue(out var next))
        {
            (pressed, position) = next;
            return true;
        }
        (pressed, position) = (false, default);
        return false;
    }

    // Runs inside raylib's event poll on the main thread; nothing may escape into native code.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (previous != null) previous(window, button, action, mods);
            // raylib's cursor callback has already taken every motion delivered before this button
            if (button == LeftButton && action is Press or Release) delivered.Enqueue((action == Press, Raylib.GetMousePosition()));
        }
        catch (Exception)
        {
            // a lost button is better than a process torn down from inside the window library
        }
    }
}
