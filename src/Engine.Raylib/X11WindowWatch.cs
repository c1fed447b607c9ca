using System.Runtime.InteropServices;

namespace StackTide.Engine.Raylib;

/// <summary>
/// Asks the X server, on a connection of its own, whether the game's window is on screen. A window unmapped while
/// a button is held never hears the release, and without the focus nothing else tells the game it was hidden.
/// </summary>
public sealed class X11WindowWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int IsViewable = 2;
    // Where map_state lies in XWindowAttributes with 64-bit longs and pointers (Linux on x64 and arm64).
    private const int MapStateOffset = 92;

    private readonly byte[] _attributes = new byte[256];
    private IntPtr _display;
    private readonly nuint _window;

    private X11WindowWatch(IntPtr display, nuint window)
    {
        _display = display;
        _window = window;
    }

    /// <summary>The watch on this process's own top-level window, or null when there is no X server or window to ask.</summary>
    public static X11WindowWatch? ForThisProcess()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            nuint pidAtom = XInternAtom(display, "_NET_WM_PID", true);
            nuint window = pidAtom == 0 ? 0 : FindByPid(display, XDefaultRootWindow(display), pidAtom, (uint)Environment.ProcessId, depth: 3);
            if (window != 0) return new X11WindowWatch(display, window);
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether the window is mapped and all its ancestors too; true when that cannot be asked.</summary>
    public bool IsShown()
    {
        if (_display == IntPtr.Zero) return true;
        if (XGetWindowAttributes(_display, _window, _attributes) == 0) return true;
        return BitConverter.ToInt32(_attributes, MapStateOffset) == IsViewable;
    }

    /// <summary>The window manager may have put the game's window inside a frame of its own, so look a few levels down.</summary>
    private static nuint FindByPid(IntPtr display, nuint parent, nuint pidAtom, uint pid, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nuint w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (PidOf(display, w, pidAtom) == pid) return w;
            }
            if (depth > 1)
                for (int i = 0; i < count; i++)
                {
                    nuint found = FindByPid(display, (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size), pidAtom, pid, depth - 1);
                    if (found != 0) return found;
                }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    private static uint PidOf(IntPtr display, nuint window, nuint pidAtom)
    {
        const nuint Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out var data) != 0)
            return 0;
        try { return format == 32 && items == 1 && data != IntPtr.Zero ? (uint)Marshal.ReadInt64(data) : 0; }
        finally { if (data != IntPtr.Zero) XFree(data); }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, nuint window, byte[] attributes);
}
