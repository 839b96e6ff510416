/*
 * Drives another process's window through Xlib and the XTest extension, over one display
 * connection that the constructor opens and Dispose closes. WindowOf polls the root's children
 * until one carries the wanted process id, and the handle it returns is what Resize, SizeOf and
 * Tap work on. Xlib buffers requests, so Resize and Tap call XSync to have the server handle them
 * before going on.
 */
using System.Runtime.InteropServices;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// What a player does to a window on the X screen the tests run on, done through the X libraries: find the program's
/// window by its process, resize it as a window manager would, press a key on it, and read its size.
/// </summary>
internal sealed class XWindows : IDisposable
{
    private readonly IntPtr display;

    public XWindows()
    {
        // A null name makes Xlib take the display from the DISPLAY environment variable.
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("The X display cannot be opened.");
    }

    /// <summary>The top-level window of process <paramref name="pid"/>, once it exists; zero when none appears in time.</summary>
    public ulong WindowOf(int pid, TimeSpan limit)
    {
        // With onlyIfExists 0 the atom is made if no program has used the name yet, so the lookup
        // works before the window appears.
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            // The tree is asked for again in each round, because the window may be created at any
            // moment; only direct children of the root are listed.
            XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    // Window ids are C unsigned longs, 8 bytes each on 64-bit Linux: the third one
                    // lies at offset 16.
                    var w = (ulong)Marshal.ReadInt64(children, i * 8);
                    if (PidOf(w, pidAtom) == pid) return w;
                }
            }
            finally
            {
                // Xlib allocated the list, so it is freed in each round, also when the loop
                // returns from inside.
                if (children != IntPtr.Zero) XFree(children);
            }
            Thread.Sleep(100);
        }
        return 0;
    }

    /// <summary>
    /// Gives -1 when the property cannot be read or is not set, which matches no real process id.
    /// </summary>
    private int PidOf(ulong window, ulong pidAtom)
    {
        // The predefined atom XA_CARDINAL, the type under which the process id is stored.
        const ulong cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out _, out var items, out _, out var data) != 0) return -1;
        try
        {
            // Xlib hands 32-bit items back as C longs; on a little-endian machine the first four
            // bytes hold the value.
            return items == 1 && data != IntPtr.Zero ? Marshal.ReadInt32(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    public ulong Root => XDefaultRootWindow(display);

    public void Resize(ulong window, int width, int height)
    {
        XResizeWindow(display, window, (uint)width, (uint)height);
        XSync(display, 0);
    }

    public (int Width, int Height) SizeOf(ulong window)
    {
        XGetGeometry(display, window, out _, out _, out _, out var w, out var h, out _, out _);
        return ((int)w, (int)h);
    }

    /// <summary>Gives the window the focus and taps <paramref name="keysym"/> on it.</summary>
    public void Tap(ulong window, ulong keysym)
    {
        // Faked keys go to whichever window has the focus, so this must come before the press.
        XSetInputFocus(display, window, 1, 0);
        var code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        // Sends the press out before the pause; left in the buffer, it would reach the server
        // together with the release and the key would not be held.
        XSync(display, 0);
        Thread.Sleep(80);
        XTestFakeKeyEvent(display, code, 0, 0);
        XSync(display, 0);
    }

    public const ulong F11 = 0xffc8;

    public void Dispose() => XCloseDisplay(display);

    private const string X11 = "libX11.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(X11)] private static extern int XResizeWindow(IntPtr display, ulong window, uint width, uint height);
    [DllImport(X11)] private static extern int XGetGeometry(IntPtr display, ulong window, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
