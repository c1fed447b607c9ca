/*
 * Turns the argument list into an immutable Options record and picks the data folder. Parse walks
 * the arguments once, left to right, and throws a UsageException at the first one it cannot
 * accept; Program prints that message and exits with 2. DataDir stays as typed until
 * ResolveDataDir turns it into a path, reading the environment through the lookup it is handed.
 */
using System.Globalization;

namespace StackTide;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    public string? DataDir { get; init; }
    /// <summary>
    /// Null lets Program seed from the tick count, so runs differ.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Null takes no picture; Parse accepts only names ending in .png, in any case.
    /// </summary>
    public string? Screenshot { get; init; }
    public bool Help { get; init; }
}

/// <summary>A command line that cannot be run; the message is meant for the user.</summary>
public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    public const string Usage = """
        Usage: StackTide [options]

          --data-dir DIR     where settings.json and stacktide.log live
                             (default: $XDG_DATA_HOME/StackTide, else ~/.local/share/StackTide)
          --seed N           seed of the random source, for a reproducible run
          --frames N         quit after N frames
          --screenshot FILE  save the window as a PNG before quitting (after the last frame with --frames)
          --help             show this text
        """;

    /// <summary>
    /// A repeated option overwrites the earlier value. --help does not end the walk, so a bad
    /// option after it still throws.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var options = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits: "--data-dir=/a=b" gives "--data-dir" and "/a=b". With eq
            // at 2 there is no name, so "--=5" stays whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Moves the loop's own i past a separate value, so call it once per option; a second
            // call would swallow the next argument.
            string Value()
            {
                if (inline is not null) return inline;
                // "--frames --seed 3" fails here instead of taking "--seed" as the count. A single
                // dash passes, so "--seed -5" yields -5.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{name} needs a value");
                return args[++i];
            }

            switch (name)
            {
                case "--help" or "-h":
                    if (inline is not null) throw new UsageException("--help takes no value");
                    options = options with { Help = true };
                    break;
                case "--data-dir":
                    string dir = Value();
                    // Reached by "--data-dir=" or an empty quoted argument, which Value lets
                    // through.
                    if (dir.Length == 0) throw new UsageException("--data-dir needs a folder");
                    options = options with { DataDir = dir };
                    break;
                case "--seed":
                    string seed = Value();
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                        throw new UsageException($"--seed needs a whole number, not '{seed}'");
                    options = options with { Seed = s };
                    break;
                case "--frames":
                    string frames = Value();
                    // NumberStyles.None allows digits only, so "-3" and "+3" fail to parse; f < 1
                    // is what turns away "0".
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1)
                        throw new UsageException($"--frames needs a whole number of 1 or more, not '{frames}'");
                    options = options with { Frames = f };
                    break;
                case "--screenshot":
                    string file = Value();
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new UsageException($"--screenshot needs a file name ending in .png, not '{file}'");
                    options = options with { Screenshot = file };
                    break;
                default:
                    throw new UsageException($"unknown option '{arg}'");
            }
        }
        return options;
    }

    /// <summary>The data folder: the option, else $XDG_DATA_HOME/StackTide, else ~/.local/share/StackTide.</summary>
    public static string ResolveDataDir(string? option, Func<string, string?> environment)
    {
        // A relative option is resolved against the current directory.
        if (!string.IsNullOrEmpty(option)) return Path.GetFullPath(option);
        string? xdg = environment("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid and to be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "StackTide");
        // An unset or empty HOME falls back to the profile folder the runtime reports.
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "StackTide");
    }
}
