using System.Runtime.InteropServices;
using Engine.Render;

namespace Player.Tests.EndToEnd;

/// <summary>
/// The test's own connection to the X display the player draws on: it finds the player's window by its title,
/// reads the window's pixels back as the display shows them, and moves and clicks the real pointer through the
/// XTest extension, so a click reaches the player exactly as a user's would.
/// </summary>
internal sealed partial class XDisplay : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ulong.MaxValue;

    /// <summary>
    /// Xlib keeps only a raw function pointer, so this static field must hold the delegate;
    /// otherwise the garbage collector could reclaim it and the next X error would call freed
    /// memory.
    /// </summary>
    private static readonly XErrorHandler KeepGoing = OnXError;
    private static int lastError;
    private readonly nint display;
    private readonly nint pidAtom;

    private XDisplay(nint display)
    {
        this.display = display;
        pidAtom = XInternAtom(display, "_NET_WM_PID", false);
    }

    // Xlib's default handler ends the process on any error, such as asking about a window that has just closed.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(nint display, nint errorEvent);

    /// <summary>Why the display or the XTest extension cannot be used, or none when they can.</summary>
    public static string? UnavailableReason()
    {
        if (VirtualScreen.UnavailableReason is { } reason) return reason;
        // Loads the library only to see that it is there. P/Invoke binds on first call, so without
        // this probe a missing library would surface in the middle of a test rather than as a skip
        // reason.
        if (!NativeLibrary.TryLoad(XTest, out var handle))
            return "libXtst.so.6 is not installed (Debian's libxtst6; ./test.sh installs it)";
        NativeLibrary.Free(handle);
        return null;
    }

    /// <summary>Connects to the named display, or to DISPLAY's.</summary>
    public static XDisplay Open(string? name = null)
    {
        XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(KeepGoing));
        // a server busy with the clients of the run just ended may refuse a connection for a moment
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        nint display;
        while ((display = XOpenDisplay(name)) == 0 && DateTime.UtcNow < deadline) Thread.Sleep(100);
        if (display == 0) throw new InvalidOperationException($"cannot open the X display \"{name ?? Environment.GetEnvironmentVariable("DISPLAY")}\" within 10 s");
        return new XDisplay(display);
    }

    /// <summary>The size of the screen, the root window's.</summary>
    public (int Width, int Height) ScreenSize
    {
        get
        {
            XGetWindowAttributes(display, XDefaultRootWindow(display), out var root);
            return (root.Width, root.Height);
        }
    }

    /// <summary>
    /// Fails, naming both sizes, when the screen cannot hold a window of the size: a window that reaches past the
    /// screen's edge cannot be read back there, nor clicked.
    /// </summary>
    public void RequireRoomFor(int width, int height, string what)
    {
        var (screenWidth, screenHeight) = ScreenSize;
        if (width > screenWidth || height > screenHeight)
            throw new InvalidOperationException($"the screen {screenWidth} x {screenHeight} is too small for the {width} x {height} window {what}; run it on a screen of at least that size (./test.sh starts one of 1280 x 1600)");
    }

    /// <summary>The window with exactly this title that the process shows, or none.</summary>
    public nint FindWindow(string title, int processId) => Find(XDefaultRootWindow(display), title, processId);

    /// <summary>The window's position on the screen and its size.</summary>
    public (int X, int Y, int Width, int Height) Geometry(nint window)
    {
        // Cleared first, because an older error would otherwise be blamed on this window. XSync
        // then waits until the server has processed the requests, so their errors have reached
        // OnXError before the check.
        lastError = 0;
        XGetWindowAttributes(display, window, out var attributes);
        // Turns the window's own corner (0, 0) into root coordinates; the position in the
        // attributes is relative to the parent, which may be a window manager's frame.
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), 0, 0, out int x, out int y, out _);
        XSync(display, false);
        if (lastError != 0) throw new InvalidOperationException($"the window 0x{window:x} cannot be read (X error {lastError}); it has probably closed");
        return (x, y, attributes.Width, attributes.Height);
    }

    /// <summary>The window's pixels as the display shows them now.</summary>
    public PixelImage Capture(nint window)
    {
        var (left, top, width, height) = Geometry(window);
        var (screenWidth, screenHeight) = ScreenSize;
        if (left < 0 || top < 0 || left + width > screenWidth || top + height > screenHeight)
            throw new InvalidOperationException($"the screen {screenWidth} x {screenHeight} is too small for the window 0x{window:x} of {width} x {height} at ({left}, {top}): it reaches past the screen's edge, where its pixels cannot be read");
        nint image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, AllPlanes, ZPixmap);
        if (image == 0) throw new InvalidOperationException($"the pixels of the window 0x{window:x} could not be read; it has probably closed");
        try
        {
            var header = Marshal.PtrToStructure<XImageHeader>(image);
            if (header.BitsPerPixel != 32) throw new InvalidOperationException($"the display has {header.BitsPerPixel} bits per pixel; 32 are read");
            var rgba = new byte[width * height * 4];
            var row = new byte[header.BytesPerLine];
            for (int y = 0; y < height; y++)
            {
                Marshal.Copy(header.Data + y * header.BytesPerLine, row, 0, header.BytesPerLine);
                for (int x = 0; x < width; x++)
                {
                    // 24-bit TrueColor in 32 bits: blue, green, red, unused
                    int from = x * 4;
                    int to = (y * width + x) * 4;
                    rgba[to] = row[from + 2];
                    rgba[to + 1] = row[from + 1];
                    rgba[to + 2] = row[from];
                    rgba[to + 3] = 255;
                }
            }
            return new PixelImage(width, height, rgba);
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    /// <summary>Moves the pointer to a point of the window, presses and releases the left button there.</summary>
    public void Click(nint window, int x, int y) => Click(window, x, y, held: TimeSpan.FromMilliseconds(150));

    /// <summary>
    /// Moves the pointer to a point of the window and lets the motion arrive, then presses and releases the left
    /// button in one go: both reach the window between two of its frames, as a touchpad tap or `xdotool click` does.
    /// </summary>
    public void Tap(nint window, int x, int y) => Click(window, x, y, held: TimeSpan.Zero);

    /// <summary>
    /// Moves the pointer to a point of the window, lets the motion arrive and presses the left button there, holding
    /// it until <see cref="Release"/>: a window that runs its frames meanwhile sees the button down.
    /// </summary>
    public void Press(nint window, int x, int y)
    {
        MoveAndPress(window, x, y);
        _ = XFlush(display);
    }

    /// <summary>Lets go of the left button.</summary>
    public void Release()
    {
        XTestFakeButtonEvent(display, 1, false, 0);
        _ = XFlush(display);
    }

    private void Click(nint window, int x, int y, TimeSpan held)
    {
        MoveAndPress(window, x, y);
        if (held > TimeSpan.Zero)
        {
            _ = XFlush(display);
            Thread.Sleep(held);
        }
        Release();
    }

    private void MoveAndPress(nint window, int x, int y)
    {
        var (left, top, _, _) = Geometry(window);
        _ = XTestFakeMotionEvent(display, -1, left + x, top + y, 0);
        _ = XFlush(display);
        Thread.Sleep(150);
        XTestFakeButtonEvent(display, 1, true, 0);
    }

    public void Dispose() => _ = XCloseDisplay(display);

    /// <summary>
    /// On a 64-bit system the code byte is at 4 + 4 + 3 * 8 = 32: the type, its padding and three
    /// 8-byte fields. A code of 0 is stored as 1, so lastError is non-zero after any error. Xlib
    /// ignores the returned value.
    /// </summary>
    private static int OnXError(nint display, nint errorEvent)
    {
        // XErrorEvent: type, display, resource id, serial, then the error code byte
        lastError = Marshal.ReadByte(errorEvent, 4 + 4 + 3 * nint.Size) is var code && code != 0 ? code : 1;
        return 0;
    }

    private int? ProcessOf(nint window)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, 6 /* XA_CARDINAL */, out _, out int format, out ulong count, out _, out nint data) != 0 || data == 0)
            return null;
        try
        {
            return format == 32 && count == 1 ? (int)Marshal.ReadInt64(data) : null;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    private nint Find(nint window, string title, int processId)
    {
        if (XFetchName(display, window, out nint name) != 0 && name != 0)
        {
            string? text = Marshal.PtrToStringUTF8(name);
            _ = XFree(name);
            if (text == title && ProcessOf(window) == processId) return window;
        }
        if (XQueryTree(display, window, out _, out _, out nint children, out uint count) == 0 || children == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nint found = Find(Marshal.ReadIntPtr(children, i * nint.Size), title, processId);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            _ = XFree(children);
        }
    }

    // The leading fields of Xlib's XImage, up to the data and the line length.
    [StructLayout(LayoutKind.Sequential)]
    private struct XImageHeader
    {
        /// <summary>
        /// The order and sizes must match Xlib's C declaration, since PtrToStructure copies by
        /// offset. A prefix is enough here because the structure is only read.
        /// </summary>
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public nint Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }

    /// <summary>
    /// Declared in full although only the size is used: Xlib fills the whole structure, and a
    /// shorter one would let it write past the end. The ulong and long fields stand for C longs of
    /// 8 bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int BorderWidth;
        public int Depth;
        public nint Visual;
        public nint Root;
        public int Class;
        public int BitGravity;
        public int WinGravity;
        public int BackingStore;
        public ulong BackingPlanes;
        public ulong BackingPixel;
        public int SaveUnder;
        public nint Colormap;
        public int MapInstalled;
        public int MapState;
        public long AllEventMasks;
        public long YourEventMask;
        public long DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XFetchName(nint display, nint window, out nint name);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XGetWindowAttributes(nint display, nint window, out XWindowAttributes attributes);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);

    [LibraryImport(X11)]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, [MarshalAs(UnmanagedType.Bool)] bool delete,
        nint requestedType, out nint actualType, out int actualFormat, out ulong itemCount, out ulong bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static partial int XDestroyImage(nint image);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);
}
