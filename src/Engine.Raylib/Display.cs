using System.Runtime.InteropServices;

namespace StackTide.Engine.Raylib;

/// <summary>
/// Whether a window can be opened. Raylib takes the whole process down when its window system cannot start,
/// so these checks run before it is touched.
/// </summary>
public static class Display
{
    /// <summary>A display is named at all.</summary>
    public static bool IsAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Null when raylib can open a window here, else why not. On Linux raylib draws through X11 and OpenGL,
    /// so the X server must answer and the GL library must load. The connection that asked stays open until
    /// <see cref="EndProbe"/>: an X server left with no client resets itself, and under Xvfb that made the window's
    /// own connection wait about 60 ms.
    /// </summary>
    public static unsafe string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        EndProbe();
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 library libX11.so.6 is not installed";
        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        nint display = open(null);
        if (display == 0)
        {
            NativeLibrary.Free(x11);
            string name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            return name.Length > 0
                ? $"the X display {name} does not answer"
                : "no X display is set, and the window needs X11 (under Wayland, the DISPLAY of XWayland)";
        }
        _x11 = x11;
        _probe = display;
        // Kept loaded: the window loads it next.
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            EndProbe();
            return "the OpenGL library libGL.so.1 is not installed";
        }
        return null;
    }

    private static nint _x11, _probe;

    /// <summary>Closes the connection <see cref="WhyNoWindow"/> kept; call once the window has its own.</summary>
    public static unsafe void EndProbe()
    {
        if (_probe == 0) return;
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay");
        close(_probe);
        NativeLibrary.Free(_x11);
        _probe = _x11 = 0;
    }
}
