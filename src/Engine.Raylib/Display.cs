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
    /// so the X server must answer and the GL library must load.
    /// </summary>
    public static unsafe string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 library libX11.so.6 is not installed";
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            nint display = open(null);
            if (display == 0)
            {
                string name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
                return name.Length > 0
                    ? $"the X display {name} does not answer"
                    : "no X display is set, and the window needs X11 (under Wayland, the DISPLAY of XWayland)";
            }
            close(display);
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "the OpenGL library libGL.so.1 is not installed";
        NativeLibrary.Free(gl);
        return null;
    }
}
