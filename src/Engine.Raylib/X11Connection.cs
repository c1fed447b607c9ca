using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace StackTide.Engine.Raylib;

/// <summary>
/// Hears of the X display going away. Xlib ends the process as soon as its fatal-error handler returns, so that
/// handler is the game's last chance to say so in its own log and to keep its settings.
/// </summary>
public static unsafe class X11Connection
{
    private static Action? _onLost;

    /// <summary>
    /// Calls <paramref name="onLost"/> on the thread that was talking to the display when the connection broke,
    /// just before the process ends. False when there is no Xlib to ask.
    /// </summary>
    public static bool WatchForLoss(Action onLost)
    {
        _onLost = onLost;
        try
        {
            XSetIOErrorHandler(&OnFatalError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnFatalError(IntPtr display)
    {
        // Nothing may be thrown back into Xlib; it exits the process when this returns.
        try { _onLost?.Invoke(); }
        catch (Exception e) { Console.Error.WriteLine($"[error] {e.Message}"); }
        return 0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
