/*
 * Starts the built programs as child processes and returns their exit code and both output
 * streams. Every public run method ends in the same path: Start prepares the process without a
 * display, the method adds its arguments, and Wait runs it under a time limit. The program paths
 * hang off RepoRoot, and a program that is not built, or a missing xvfb-run, throws before any
 * process is started. TempDir stands apart and gives a test a folder for its output.
 */
using System.Diagnostics;
using System.Reflection;

namespace StackTide.EndToEnd.Tests;

public sealed record RunResult(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>Non-empty lines of both streams.</summary>
    public string[] Lines => (Stdout + "\n" + Stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>Runs the built game executable, directly or under a virtual X display.</summary>
public static class GameProcess
{
    /// <summary>
    /// Passed as one argument after -s, so xvfb-run hands it whole to the X server: 720 by 1280
    /// pixels at 24 bits.
    /// </summary>
    public const string XvfbScreen = "-screen 0 720x1280x24";

    /// <summary>
    /// Searched for once, when the class is initialised, so a failed search reaches the caller as a
    /// TypeInitializationException.
    /// </summary>
    public static string RepoRoot { get; } = FindRepoRoot();

    /// <summary>The executable built beside this test assembly's configuration.</summary>
    public static string GameDll
    {
        get
        {
            // Follows the configuration the tests were compiled in, so a Release test run looks in
            // bin/Release and never picks up a stale Debug build. Debug is assumed only if the
            // attribute is absent.
            string config = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            string path = Path.Combine(RepoRoot, "src", "StackTide", "bin", config, "net10.0", "StackTide.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException("the game has not been built", path);
        }
    }

    /// <summary>The drawing probe (tests/EndToEnd.Tests/DrawProbe), built beside the game.</summary>
    public static string DrawProbeDll
    {
        get
        {
            string config = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            string path = Path.Combine(RepoRoot, "tests", "EndToEnd.Tests", "DrawProbe", "bin", config, "net10.0", "StackTide.DrawProbe.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException("the drawing probe has not been built", path);
        }
    }

    /// <summary>The scene player (tests/EndToEnd.Tests/ScenePlayer), built beside the game.</summary>
    public static string ScenePlayerDll
    {
        get
        {
            string config = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            string path = Path.Combine(RepoRoot, "tests", "EndToEnd.Tests", "ScenePlayer", "bin", config, "net10.0", "StackTide.ScenePlayer.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException("the scene player has not been built", path);
        }
    }

    /// <summary>
    /// Null when the tool is not on the PATH. Callers can test this to skip, since the xvfb methods
    /// throw in that case.
    /// </summary>
    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>
    /// Prefers the host named by the environment, so the child runs on the same dotnet as the
    /// tests, but only if that file exists. Otherwise the plain name is left to the PATH.
    /// </summary>
    private static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>The game with <paramref name="args"/>, with no display in its environment unless <paramref name="env"/> gives one.</summary>
    public static RunResult Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, TimeSpan? timeout = null)
    {
        var psi = Start(Dotnet, env);
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Wait(psi, timeout);
    }

    /// <summary>The game under xvfb-run with a portrait screen large enough for its window.</summary>
    public static RunResult RunUnderXvfb(IEnumerable<string> args, IDictionary<string, string?>? env = null, TimeSpan? timeout = null) =>
        RunDllUnderXvfb(GameDll, args, env, timeout);

    /// <summary>Any of the built programs under xvfb-run.</summary>
    public static RunResult RunDllUnderXvfb(string dll, IEnumerable<string> args, IDictionary<string, string?>? env = null, TimeSpan? timeout = null)
    {
        var psi = Start(XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed"), env);
        // The options must precede the command: -a picks a free display number, so parallel runs
        // do not collide, and -s takes the screen setting.
        foreach (var a in new[] { "-a", "-s", XvfbScreen, Dotnet, dll }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Wait(psi, timeout);
    }

    /// <summary>A shell script under xvfb-run; $GAME expands to the command that starts the game.</summary>
    public static RunResult ShellUnderXvfb(string script, IDictionary<string, string?>? env = null, TimeSpan? timeout = null)
    {
        var psi = Start(XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed"), env);
        foreach (var a in new[] { "-a", "-s", XvfbScreen, "sh", "-c", script }) psi.ArgumentList.Add(a);
        // Set after the caller's variables, so it replaces any GAME among them. The script must
        // use $GAME unquoted for the shell to split it into the program and its argument, which
        // needs paths without spaces.
        psi.Environment["GAME"] = $"{Dotnet} {GameDll}";
        return Wait(psi, timeout);
    }

    /// <summary>
    /// Removes the inherited display variables first and applies env second, so a caller can put a
    /// display back. A null value in env removes that variable from the child.
    /// </summary>
    private static ProcessStartInfo Start(string file, IDictionary<string, string?>? env)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        return psi;
    }

    private static RunResult Wait(ProcessStartInfo psi, TimeSpan? timeout)
    {
        using var p = Process.Start(psi)!;
        // The child sees the end of its input at once instead of waiting for some.
        p.StandardInput.Close();
        // Both streams are read while the child runs. If it filled a pipe that nobody was reading,
        // it would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            // Under xvfb-run the program is a descendant of the started process, so the whole tree
            // has to go. That also closes the pipes, without which reading the results in the
            // message below could block.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} did not finish: {stdout.Result}{stderr.Result}");
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Walks up from the test's output folder to the first one holding the solution file, and
    /// throws once the root has been passed.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StackTide.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("cannot find the repository above " + AppContext.BaseDirectory);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // Combining an empty entry with the name would give a relative path and so search the
            // current directory.
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A fresh folder removed after the test.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("stacktide-e2e-").FullName;
    public void Dispose()
    {
        // A file still in use, or a folder already gone, must not fail a test that has finished.
        // Other errors, such as denied access, still surface.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
