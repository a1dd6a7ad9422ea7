/*
 * Turns the argument list into an immutable set of options and checks the file paths among them.
 * Parse reads the arguments left to right, replaces the record with a changed copy for each
 * option, and stops at the first one it cannot accept. CheckPaths is a separate step on the parsed
 * result, and it touches the disk: it creates the data folders and tries out the output files.
 * Both hand a failure back as a message that names the option.
 */
using System.Globalization;

namespace Spawnfield.App;

/// <summary>The executable's options, parsed strictly: an unknown option or a bad value is an error.</summary>
internal sealed record CommandLine
{
    /// <summary>
    /// In the nullable properties null means the option was not given, which is how the later
    /// checks know to skip it.
    /// </summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? RemoteConfig { get; init; }
    public bool Log { get; init; }
    public string? ReportPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public bool Help { get; init; }

    /// <summary>
    /// Written by hand apart from the switch in Parse, so a new or changed option has to be edited
    /// in both places.
    /// </summary>
    public const string Options = """
        usage: spawnfield [options]
          (with dotnet run, options follow --: dotnet run -c Release --project src/app -- --scene Home)
          --scene NAME          start in the named scene (development; names below)
          --headless            run the frame loop without a window
          --frames N            quit after N frames
          --data-dir DIR        keep saves, logs and settings under DIR
          --seed N              seed the random numbers
          --remote-config SRC   read remote configuration from a file or an http(s) address
          --log                 keep the debug log on
          --report PATH         write a JSON summary of the run at exit
          --screenshot PATH     save the last frame as a PNG (window only)
          --size WxH            window size in pixels (default 1280x720)
          --help                show this text
        """;

    public const string Controls = """
        controls (keys can be changed in Settings > Controls & video; the mouse is captured in play):
          mouse                 look            left button / F      fire (hold to keep firing)
          right button          secondary (spawn gun: spawn menu)
          W A S D / arrows      move            Left Shift           run
          Space                 jump, hold for the jetpack
          1 2 3 / mouse wheel   gun, scale gun, spawn gun
          Tab                   spawn menu      E                    drive, get out
          R                     reload (a rewarded ad)
          Left Alt (hold)       free the cursor to click the buttons on screen
          Esc                   back: closes the last menu or popup, pauses, asks to quit at home
          F11                   full screen     F12                  screenshot into the state folder
          gamepad               left stick moves, right stick looks, RT fires (gas), LT secondary (brake),
                                LB / RB weapon modes, Y spawn menu, A jump, B reload, X drive / get out,
                                Start pause
        """;

    /// <summary>The whole help text: options, in-game controls and the scenes <c>--scene</c> takes.</summary>
    public static string Usage => $"{Options}\n\n{Controls}\n\nscenes for --scene:\n  {string.Join("\n  ", SceneList())}";

    /// <summary>
    /// The names come from the game's scene table, but the last entry is fixed text and does not
    /// follow changes to the development scenes.
    /// </summary>
    private static IEnumerable<string> SceneList()
    {
        foreach ((string name, _) in Spawnfield.Game.Content.Scenes.GameScenes.All())
            yield return name;
        yield return "Dev/WindowTest, Dev/Fight and the other development scenes (window only)";
    }

    /// <summary>The parsed options, or an error message naming the bad argument.</summary>
    public static (CommandLine? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Each option replaces this copy, so when one is repeated the last value wins: "--frames
        // 10 --frames 20" gives 20.
        var o = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and moves the loop's own index past it, so the value is not
            // read again as an option. At the end of the list, or before something starting with
            // "--", it returns null and consumes nothing: "--scene --log" fails at --scene. A
            // single dash passes, which lets "--seed -5" through.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return null;
                return args[++i];
            }
            switch (a)
            {
                // Help does not end the parsing, so a bad argument after it still gives an error.
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--log":
                    o = o with { Log = true };
                    break;
                case "--scene":
                    if (Value() is not { } scene)
                        return (null, "--scene needs a scene name");
                    o = o with { Scene = scene };
                    break;
                case "--frames":
                    // A missing value arrives as null and fails to parse, so it shares the message
                    // for a bad one. Only plain digits pass: "+5", "1,000" and numbers too large
                    // for an int are refused, and zero falls to the second test.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                        return (null, "--frames needs a positive whole number");
                    o = o with { Frames = frames };
                    break;
                case "--seed":
                    // Unlike the frame count, a seed may be negative or zero.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return (null, "--seed needs a whole number");
                    o = o with { Seed = seed };
                    break;
                case "--data-dir":
                    // The length test also refuses an empty argument, from which no full path
                    // could be made.
                    if (Value() is not { Length: > 0 } dir)
                        return (null, "--data-dir needs a folder");
                    o = o with { DataDir = dir };
                    break;
                case "--remote-config":
                    // Only the presence of a value is checked here, not whether the file or
                    // address can be read.
                    if (Value() is not { Length: > 0 } rc)
                        return (null, "--remote-config needs a file or an http(s) address");
                    o = o with { RemoteConfig = rc };
                    break;
                case "--report":
                    if (Value() is not { Length: > 0 } report)
                        return (null, "--report needs a file path");
                    o = o with { ReportPath = report };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot)
                        return (null, "--screenshot needs a file path");
                    o = o with { ScreenshotPath = shot };
                    break;
                case "--size":
                    if (!TryParseSize(Value(), out (int, int) size))
                        return (null, "--size needs WIDTHxHEIGHT, a width from 320 to 7680 and a height from 240 to 4320, such as 1280x720");
                    o = o with { Size = size };
                    break;
                default:
                    // Options must match whole and in lower case, so "--frames=10" and a stray
                    // word both end here.
                    return (null, $"unknown option '{a}'");
            }
        }
        // Rules between options wait until the loop is done, so the order in which they were typed
        // does not matter.
        if (o.Headless && o.ScreenshotPath is not null)
            return (null, "--screenshot needs a window; it cannot be used with --headless");
        if (o.ScreenshotPath is { } png && !png.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return (null, $"--screenshot needs a path ending in .png, not '{png}'");
        return (o, null);
    }

    /// <summary>
    /// Checks the places the options name before the game starts, so that a run is not lost to a path that could
    /// never work: the data folder (created user-only here) and the files written at exit. Null when all is well.
    /// </summary>
    public string? CheckPaths()
    {
        if (DataDir is { } dir)
        {
            string full = Path.GetFullPath(dir);
            // Tested before any folder is made, so that this mistake gets its own message.
            if (File.Exists(full))
                return $"--data-dir {dir} is a file, not a folder";
            var folders = Spawnfield.Platform.Core.Folders.FromEnvironment(dir);
            // The folders are made one at a time and the first failure ends the check; those
            // already made stay.
            foreach (string sub in new[] { folders.DataDir, folders.StateDir, folders.ConfigDir })
            {
                try
                {
                    Spawnfield.Platform.Logging.UserFolder.Create(sub);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                {
                    return $"--data-dir {dir}: the folder {sub} cannot be created ({e.Message})";
                }
            }
        }
        // The screenshot path is tried only when the report path passed, so one problem is
        // reported at a time.
        return CheckOutputFile("--report", ReportPath) ?? CheckOutputFile("--screenshot", ScreenshotPath);
    }

    /// <summary>Null when <paramref name="path"/> can be written: its folder exists or can be made and takes a new file, or the file there opens for writing.</summary>
    private static string? CheckOutputFile(string option, string? path)
    {
        if (path is null)
            return null;
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
            return $"{option} {path} is a folder; give a file path";
        try
        {
            // A folder made here is left in place for the write at exit. A root path has no
            // parent, hence the null test.
            if (Path.GetDirectoryName(full) is { } folder)
                Directory.CreateDirectory(folder);
            if (File.Exists(full))
            {
                // Opened, not truncated: what is there stays until the run writes over it at exit.
                using var existing = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            else
            {
                // CreateNew fails if a file has appeared since the test above, so the delete below
                // removes only the file made here. The using block closes it first, as Windows
                // would refuse to delete it while open.
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write))
                {
                }
                File.Delete(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"{option} {path} cannot be written ({e.Message})";
        }
        return null;
    }

    /// <summary>
    /// Reads "1280x720" as (1280, 720); the limits are inclusive and are repeated in the --size
    /// error message, so change both together.
    /// </summary>
    private static bool TryParseSize(string? text, out (int, int) size)
    {
        size = default;
        if (text is null)
            return false;
        // "1280" gives one part and "1280x720x2" three, both refused by the count, which must come
        // before the parts are indexed. "x720" gives two, but the empty first one is not a number.
        string[] parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w is < 320 or > 7680 || h is < 240 or > 4320)
            return false;
        size = (w, h);
        return true;
    }
}
