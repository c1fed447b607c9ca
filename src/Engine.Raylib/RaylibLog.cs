using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StackTide.Engine.Raylib;

/// <summary>Routes raylib's warnings and errors into the game's log; its information chatter is dropped.</summary>
internal static unsafe class RaylibLog
{
    private static List<string>? _held;
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Keeps raylib's lines back (while the window opens) instead of logging them.</summary>
    public static void Hold() => _held = [];

    /// <summary>The lines kept back since <see cref="Hold"/>; lines are logged again from now on.</summary>
    public static List<string> Release()
    {
        var lines = _held ?? [];
        _held = null;
        return lines;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Format(text, args);
            if (_held is not null) _held.Add(message);
            else if (level >= (int)TraceLogLevel.Error) Log.Error($"raylib: {message}");
            else Log.Warning($"raylib: {message}");
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private static string Format(sbyte* text, sbyte* args)
    {
        if (text is null) return "";
        // The argument list can be read once, and only where it is passed as a pointer (x64 Linux).
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64 && args is not null)
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int written = VsnPrintf(buffer, size, text, args);
            if (written >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(written, size - 1));
        }
        return new string(text);
    }
}
