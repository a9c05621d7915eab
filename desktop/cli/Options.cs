/*
 * Turns the command line into one checked set of values and works out where progress is kept.
 * Parse walks the arguments once, fills the fields, then refuses combinations that don't go
 * together and makes the file names absolute. Bad input ends in a UsageException, which Launcher
 * prints with the Usage text before returning 2. The data folder isn't settled while parsing:
 * ResolveDataDir reads the environment only when it is called, and may itself throw a
 * UsageException. The fields stay publicly writable, so the ranges Parse checks hold only as long
 * as later code keeps to them.
 */
using System.Globalization;
using Rockfall.Platform.Core;

namespace Rockfall.Desktop.Cli;

/// <summary>The command line, parsed; a bad option or value is a <see cref="UsageException"/>.</summary>
public sealed class Options
{
    public bool Headless;
    public string? DataDir;
    /// <summary>
    /// Null means no --frames was given; Parse lets in only 1 or more, so zero never means "no
    /// limit".
    /// </summary>
    public long? Frames;
    /// <summary>
    /// Local time, already checked against VirtualClock's range; null when the option was not
    /// given.
    /// </summary>
    public DateTime? StartTime;
    public string? LogFile;
    public string? Script;
    public bool Autoplay;
    public bool BotShop = true;
    public string? Screenshot;
    /// <summary>
    /// In a headless run this also steers the music: when set, HeadlessRunner records and first
    /// waits for the music; when null, Launcher has the process render none.
    /// </summary>
    public string? AudioOut;
    public bool Dev;
    public bool Verbose;
    public bool NoWarmup;
    /// <summary>
    /// The width and height hold this default until --window replaces both, so WindowSizeGiven is
    /// what tells a chosen 540x960 from an untouched one.
    /// </summary>
    public int WindowWidth = 540;
    public int WindowHeight = 960;
    /// <summary>True when --window set the size (it then overrides the remembered window).</summary>
    public bool WindowSizeGiven;
    public string? Scene;
    public string? Link;
    /// <summary>
    /// Either "normal" or "fail" in lower case; Parse refuses other spellings.
    /// </summary>
    public string Ads = "normal";
    public int? Seed;
    public bool Help;
    public string? Record;
    public string? Replay;
    public bool InstallDesktopEntry;
    public bool UninstallDesktopEntry;
    /// <summary>With --install-desktop-entry: write over an entry or icon of the same name that another program wrote.</summary>
    public bool Replace;
    /// <summary>Seconds without input on the title card or the start screen before the window plays its demo; 0 never.</summary>
    public float AttractSeconds = 20f;

    /// <summary>
    /// This text is kept by hand beside the switch in Parse, and its defaults beside the field
    /// initialisers, so a new option or a changed default has to be entered in both places.
    /// </summary>
    public const string Usage = """
        usage: rockfall [options]

          --headless            run without a window or sound device, as fast as possible
          --frames N            stop after N frames
          --data-dir DIR        where progress, the log and events are kept
                                (default $XDG_DATA_HOME/rockfall or ~/.local/share/rockfall)
          --start-time ISO      the local clock's start in headless runs (e.g. 2026-12-23T10:00:00)
          --log FILE            also write the debug log to FILE
          --script FILE         play timed input from FILE (lines: FRAME COMMAND ARGS)
          --autoplay            a bot plays
          --bot-shop on|off     whether the bot spends its coins in the upgrade shop (default on)
          --screenshot FILE     save the last frame to FILE (window)
          --audio-out FILE.wav  record the sound mix to a WAV file
          --window WxH          window size in pixels (default: the last window, else 540x960)
          --scene NAME          start another scene (physics-demo, ui-demo, showcase-demo)
          --link URL            open the game through a deep link (rockfall://...); with a game
                                window already running, hand the link to it and exit
          --install-desktop-entry    add the game and its rockfall: links to the desktop's menu
          --replace             with --install-desktop-entry: write over an entry or icon
                                of the same name that another program wrote
          --uninstall-desktop-entry  remove them again (only what the game wrote)
          --ads MODE            advert service: normal or fail
          --seed N              seed of the autoplay bot
          --record FILE         write this run to FILE as a replay (for a bug report)
          --replay FILE         play a recorded run again and check that it goes the same way
          --dev                 show the testers' controls
          --attract SECONDS     play a demo after SECONDS without input on the title or start
                                screen (window; default 20, 0 never)
          --verbose             show the graphics library's own messages; when the window closes,
                                its frame rate, game work, drawing time and draw calls per frame
          --no-warmup           skip the start's warm-up of the compiler (dotnet run builds only)
          --help                this text
        """;

    /// <summary>
    /// Arguments are read left to right and a repeated option overwrites the earlier one: "--frames
    /// 5 --frames 9" leaves 9. --help only sets a flag, so a bad option after it still throws.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the argument after the current option and moves the loop's own index past it.
            // With "--frames 60 --dev", i is 0 at --frames, becomes 1 here, and the loop's i++
            // then lands on --dev. Call it once per option, since a second call would take another
            // argument.
            string Value()
            {
                // A following argument that starts with two dashes counts as the next option, so
                // "--log --dev" is an error rather than a log named "--dev". One dash is let
                // through, which "--seed -7" relies on.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {a} needs a value");
                var v = args[++i];
                // Empty values and NUL characters are stopped here because Path.GetFullPath, used
                // later in AnchorFiles, throws an ArgumentException on them instead of a usage
                // message.
                if (v.Length == 0) throw new UsageException($"option {a} needs a value, not an empty one");
                if (v.Contains('\0')) throw new UsageException($"the value of {a} contains a NUL character");
                return v;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--frames":
                    {
                        var v = Value();
                        // NumberStyles.None takes digits only, so "+5", " 5" and "1,000" are
                        // refused. A number too large for a long fails the parse too and gets the
                        // same message.
                        if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                            throw new UsageException($"--frames takes a whole number of at least 1, not \"{v}\"");
                        o.Frames = n;
                        break;
                    }
                case "--start-time":
                    {
                        var v = Value();
                        o.StartTime = ParseStartTime(v);
                        break;
                    }
                case "--log": o.LogFile = Value(); break;
                case "--script": o.Script = Value(); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--bot-shop":
                    {
                        var v = Value();
                        if (v != "on" && v != "off") throw new UsageException($"--bot-shop takes on or off, not \"{v}\"");
                        o.BotShop = v == "on";
                        break;
                    }
                case "--screenshot": o.Screenshot = Value(); break;
                case "--audio-out": o.AudioOut = Value(); break;
                case "--dev": o.Dev = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--no-warmup": o.NoWarmup = true; break;
                case "--scene": o.Scene = Value(); break;
                case "--link": o.Link = Value(); break;
                case "--seed":
                    {
                        var v = Value();
                        // The sign is allowed here, unlike for --frames, so negative seeds work;
                        // values outside the int range are refused.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                            throw new UsageException($"--seed takes a whole number, not \"{v}\"");
                        o.Seed = n;
                        break;
                    }
                case "--ads":
                    {
                        var v = Value();
                        if (v != "normal" && v != "fail") throw new UsageException($"--ads takes normal or fail, not \"{v}\"");
                        o.Ads = v;
                        break;
                    }
                case "--window":
                    {
                        var v = Value();
                        var parts = v.Split('x', 'X');
                        // The count of parts is tested first, so the indexing after it can't run
                        // off the array. "1280x720" gives 1280 and 720; "1280x" fails on its empty
                        // second part, and "1x2x3" on having three.
                        if (parts.Length != 2 ||
                            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                            w < 100 || h < 100 || w > 8192 || h > 8192)
                            throw new UsageException($"--window takes WIDTHxHEIGHT in pixels (100 to 8192), not \"{v}\"");
                        o.WindowWidth = w;
                        o.WindowHeight = h;
                        o.WindowSizeGiven = true;
                        break;
                    }
                case "--attract":
                    {
                        var v = Value();
                        // The finite test is needed for NaN, which would pass both range
                        // comparisons because each is false for it. Fractions such as "1.5" are
                        // accepted.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n < 0f || n > 86400f)
                            throw new UsageException($"--attract takes seconds from 0 to 86400, not \"{v}\"");
                        o.AttractSeconds = n;
                        break;
                    }
                case "--record": o.Record = Value(); break;
                case "--replay": o.Replay = Value(); break;
                case "--help" or "-h": o.Help = true; break;
                case "--install-desktop-entry": o.InstallDesktopEntry = true; break;
                case "--uninstall-desktop-entry": o.UninstallDesktopEntry = true; break;
                case "--replace": o.Replace = true; break;
                // The desktop starts the game with the link itself as the argument (the entry's %u).
                case var link when link.StartsWith(Rockfall.Platform.Services.DeepLinks.Scheme + ":", StringComparison.OrdinalIgnoreCase): o.Link = link; break;
                // Option names match exactly, including case, so "--Headless", "--frames=5" and a
                // stray word all end here.
                default: throw new UsageException($"unknown option \"{a}\"");
            }
        }
        // The combination checks wait until the loop is over, so the order in which the options
        // were typed makes no difference.
        if (o.Replace && !o.InstallDesktopEntry) throw new UsageException("--replace only goes with --install-desktop-entry");
        if (o.Replay != null && (o.Autoplay || o.Script != null || o.Record != null || o.DataDir != null || o.StartTime != null || o.Scene != null))
            throw new UsageException("--replay plays the recorded input in a data folder of its own, from the scene it was recorded in; it does not go with --autoplay, --script, --record, --data-dir, --start-time or --scene");
        AnchorFiles(o);
        return o;
    }

    /// <summary>
    /// Files named on the command line are the launch folder's: the window works in the data folder for a moment
    /// while the game is built beside it, so a relative name is made whole before anything opens it.
    /// </summary>
    private static void AnchorFiles(Options o)
    {
        // Null stays null, because the rest of the program reads it as "not given". Started in
        // /tmp, "run.wav" becomes "/tmp/run.wav", while an absolute path keeps its place.
        static string? Whole(string? path) => path == null ? null : Path.GetFullPath(path);
        o.Script = Whole(o.Script);
        o.LogFile = Whole(o.LogFile);
        o.Record = Whole(o.Record);
        o.Replay = Whole(o.Replay);
        o.AudioOut = Whole(o.AudioOut);
        o.Screenshot = Whole(o.Screenshot);
        o.DataDir = Whole(o.DataDir);
    }

    private static DateTime ParseStartTime(string v)
    {
        DateTime local;
        try
        {
            // Text without an offset is read as local time; text with one is converted. On a
            // machine two hours ahead of UTC, "2026-12-23T10:00:00Z" gives 12:00 local.
            if (!DateTimeOffset.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var t))
                throw new UsageException($"--start-time takes an ISO-8601 date and time, not \"{v}\"");
            local = t.LocalDateTime;
        }
        catch (ArgumentOutOfRangeException)
        {
            // The largest DateTime can't be below LatestStart, so the range check that follows
            // turns it into the usual message.
            local = DateTime.MaxValue; // a moment whose local time falls off the calendar
        }
        // The range includes EarliestStart and excludes LatestStart.
        if (local < VirtualClock.EarliestStart || local >= VirtualClock.LatestStart)
            throw new UsageException($"--start-time must lie between the years {VirtualClock.EarliestStart.Year} and {VirtualClock.LatestStart.Year - 1}, not \"{v}\"");
        return local;
    }

    /// <summary>The data folder: --data-dir, else $XDG_DATA_HOME/rockfall, else ~/.local/share/rockfall.</summary>
    public string ResolveDataDir() => ResolveDataDir(DataDir, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    /// <summary>
    /// The data folder as <see cref="ResolveDataDir(string?, Func{string, string?})"/> gives it, or on Windows the user's
    /// roaming application data (APPDATA), else their local one (LOCALAPPDATA), as Windows games keep their saves.
    /// </summary>
    public static string ResolveDataDir(string? dataDir, Func<string, string?> env, bool windows)
    {
        // An explicit folder wins on every system, and the two-argument overload handles it.
        if (!windows || !string.IsNullOrEmpty(dataDir)) return ResolveDataDir(dataDir, env);
        // APPDATA is tried before LOCALAPPDATA; an unset, empty or relative one is passed over.
        foreach (var name in (ReadOnlySpan<string>)["APPDATA", "LOCALAPPDATA"])
            if (env(name) is { Length: > 0 } folder && Path.IsPathFullyQualified(folder)) return Path.Combine(folder, "rockfall");
        // Reached when neither variable gives a usable folder; the system is then asked directly.
        var known = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (!string.IsNullOrEmpty(known) && Path.IsPathFullyQualified(known)) return Path.Combine(known, "rockfall");
        throw new UsageException("cannot tell where to keep saved progress: neither APPDATA nor LOCALAPPDATA is an absolute folder; give --data-dir DIR");
    }

    /// <summary>
    /// The data folder, always absolute. A relative XDG_DATA_HOME is ignored, as the XDG rules say; HOME must be an
    /// existing absolute folder (when it is unset, the account's home folder is asked of the system). Rather than
    /// keep progress in whatever folder the game was started from, it refuses with a <see cref="UsageException"/>.
    /// </summary>
    public static string ResolveDataDir(string? dataDir, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.GetFullPath(dataDir);
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "rockfall");
        var home = env("HOME");
        // Only an unset or empty HOME is replaced. One that is set but relative or missing on disk
        // is refused below.
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // By this point XDG_DATA_HOME is either empty or relative, which is why the message can
        // call it not absolute.
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home) || !Directory.Exists(home))
            throw new UsageException(
                $"cannot tell where to keep saved progress: HOME is {(string.IsNullOrEmpty(home) ? "not set" : $"\"{home}\", not an existing absolute folder")}" +
                (string.IsNullOrEmpty(xdg) ? "" : $" and XDG_DATA_HOME \"{xdg}\" is not absolute") +
                "; set one of them, or give --data-dir DIR");
        // Only the path is built; nothing is created on disk here.
        return Path.Combine(home, ".local", "share", "rockfall");
    }
}
