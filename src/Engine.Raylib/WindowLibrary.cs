using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Render;

/// <summary>
/// Functions of the window library that raylib's native build carries without exporting them, read from its
/// symbol table once for every caller (the file is large).
/// </summary>
internal static class WindowLibrary
{
    private const string ExportedFunction = "GetWindowHandle";
    private static readonly string[] Names =
    [
        "glfwSetMouseButtonCallback", "glfwGetMonitors", "glfwGetMonitorWorkarea", "glfwGetWindowFrameSize", "glfwPollEvents",
    ];

    private static readonly Lazy<IReadOnlyDictionary<string, nint>> Found = new(() =>
    {
        nint library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
        nint exported = NativeLibrary.GetExport(library, ExportedFunction);
        return LibrarySymbols.Find(exported, ExportedFunction, Names);
    });

    /// <summary>
    /// Starts reading the functions on a worker, so that the window's opening does not wait for it afterwards; a
    /// failure is reported where a function is asked for, as without it.
    /// </summary>
    public static void ReadAhead() => _ = Task.Run(() =>
    {
        try
        {
            _ = Found.Value;
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            // kept by the lazy value and thrown again to the caller that asks
        }
    });

    /// <summary>The address of a named function; fails with the reason when the library does not reveal it.</summary>
    public static nint Function(string name)
    {
        if (Array.IndexOf(Names, name) < 0) throw new ArgumentException($"{name} is not among the window library's functions read: {string.Join(", ", Names)}", nameof(name));
        return Found.Value[name];
    }

    /// <summary>True for the failures <see cref="Function"/> reports when the library does not reveal its functions.</summary>
    public static bool IsUnavailable(Exception e) =>
        e is InvalidOperationException or InvalidDataException or IOException or PlatformNotSupportedException or DllNotFoundException or EntryPointNotFoundException;
}
