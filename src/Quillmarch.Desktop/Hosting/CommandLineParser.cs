/*
 * Turns the argument list into one HostOptions value, or into the message for the first thing
 * wrong with it. A table maps each option name to a function that takes the options so far plus
 * the value text and returns a changed copy, or null when the value is malformed. Parse walks the
 * arguments left to right, threading that copy through, and only afterwards checks rules that span
 * several options, since those may come in any order. Bad input is reported through
 * CommandLineResult rather than an exception, and the only shared state is the table, which
 * parsing just reads.
 */
using System.Globalization;

namespace Quillmarch.Desktop.Hosting;

/// <summary>
/// Reads the host's command line. An option takes its value as the next argument or after '='; an option
/// given twice (other than the script's steps, which add up), an unknown option, a stray word or a malformed
/// value is refused with a message that names the argument (the caller prints it with the help and exits with 2).
/// </summary>
public static class CommandLineParser
{
    /// <summary>
    /// Both bounds are inclusive, and they feed the --size check as well as its error text: a side
    /// of 320 is accepted, 319 refused.
    /// </summary>
    public const int MinWindowSide = 320;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// The text is written by hand and nothing ties it to the option table, so a new option or a
    /// changed default has to be entered here too. The closing quotes' indentation is stripped from
    /// every line, which puts "Usage" at column zero.
    /// </summary>
    public const string HelpText = """
        Usage: Quillmarch [options]

          --help, -h             show this help and exit
          --version              show the game's version and exit
          --verbose              write Debug lines to the log too
          --data-dir DIR         keep the profile (settings, log, caches) in DIR
          --seed N               seed the run's randomness (whole number)
          --size WxH             window size in pixels, e.g. 1600x900 (default 1280x720)
          --fullscreen           start in fullscreen (F11 or Alt+Enter toggles)
          --scene NAME           start in the named scene: Splash (the default), Menu,
                                 Game, MapView or Viewer
          --screenshot FILE      render some frames, save the picture as PNG and exit
          --frames N             frames to render before the screenshot (default 60)
          --autoplay             demo: the menu presses Play by itself and the computer
                                 drives the player's fighter
          --map PATH             play this map
          --viewer               open the content viewer
          --simulate N           run N computer-only matches headless and print the results
          --replay FILE          watch a replay (a .replay file of the profile's replays folder, say)
          --verify               with --replay: play it headless and exit 0 only when it ends as recorded
          --ads SETTINGS         the simulated services, as KEY=VALUE,... (keys: fill, latency,
                                 init, offline, showfail, rewarded, interstitial, revenue,
                                 watch, analytics, devkey; see the README)
          --offline              no internet connection for the whole run
          --check-png FILE       check that FILE holds a non-blank picture and exit
          --press KEY@FRAME      tap KEY just before frame FRAME (the first frame is 1), e.g. Enter@400
          --type TEXT@FRAME      type TEXT into the focused text field before frame FRAME
          --click X,Y@FRAME      click at canvas pixel X,Y (1920x1080, from the top left) before frame FRAME
                                 (--press, --type and --click may be given many times)

        Keys: A/D or arrows move, W/Up/Space jump, J attack (settings can change these),
              Esc pause or back, arrows/Tab move the focus, Enter/Space confirm,
              F3 debug overlay (while it shows: F5 game speed, F6 hold, F7 one frame,
              F8 computer fighters on/off), F11 or Alt+Enter fullscreen, F12 screenshot.
        """;

    /// <summary>A flag sets its field; a valued option parses its text (null when malformed, then <c>Expects</c> says why).</summary>
    private sealed record Option(Func<HostOptions, string, HostOptions?> Apply, bool TakesValue, string Expects = "", bool Repeats = false);

    /// <summary>
    /// The value is ignored: Parse refuses one for a flag before Apply runs.
    /// </summary>
    private static Option Flag(Func<HostOptions, HostOptions> set) => new((o, _) => set(o), false);
    /// <summary>
    /// Takes any non-empty text, so it needs no Expects wording; whether a path or scene name
    /// exists is not checked during parsing.
    /// </summary>
    private static Option Text(Func<HostOptions, string, HostOptions> set) => new(set, true);
    /// <summary>
    /// A null from the parse function becomes the refusal message: "--frames 0" gives "--frames
    /// expects a number of frames above 0, not '0'".
    /// </summary>
    private static Option Parsed(Func<HostOptions, string, HostOptions?> parse, string expects) => new(parse, true, expects);

    /// <summary>
    /// Each use copies the script and appends its step, so steps stay in the order typed, not
    /// sorted by frame: "--press Enter@400 --click 960,540@10" keeps the press first.
    /// </summary>
    private static Option Step(Input.ScriptAction action, string expects) =>
        new((o, v) => Input.ScriptStep.Parse(action, v) is { } step ? o with { Script = [.. o.Script, step] } : null, true, expects, Repeats: true);

    /// <summary>
    /// Names match by exact case, so "--Seed" is unknown. The short form -h has no entry, because
    /// Parse rewrites it to --help before the lookup.
    /// </summary>
    private static readonly Dictionary<string, Option> s_options = new(StringComparer.Ordinal)
    {
        ["--help"] = Flag(o => o with { ShowHelp = true }),
        ["--version"] = Flag(o => o with { ShowVersion = true }),
        ["--verbose"] = Flag(o => o with { Verbose = true }),
        ["--fullscreen"] = Flag(o => o with { Fullscreen = true }),
        ["--autoplay"] = Flag(o => o with { Autoplay = true }),
        ["--viewer"] = Flag(o => o with { Viewer = true }),
        ["--offline"] = Flag(o => o with { Offline = true }),
        ["--verify"] = Flag(o => o with { Verify = true }),
        ["--replay"] = Text((o, v) => o with { ReplayPath = v }),
        ["--data-dir"] = Text((o, v) => o with { DataDir = v }),
        ["--scene"] = Text((o, v) => o with { Scene = v }),
        ["--screenshot"] = Text((o, v) => o with { ScreenshotPath = v }),
        ["--map"] = Text((o, v) => o with { MapPath = v }),
        ["--ads"] = Text((o, v) => o with { Ads = v }),
        ["--check-png"] = Text((o, v) => o with { CheckPngPath = v }),
        ["--seed"] = Parsed((o, v) => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? o with { Seed = n } : null,
            "a whole number"),
        ["--frames"] = Parsed((o, v) => TryParsePositive(v, out int n) ? o with { ScreenshotFrames = n } : null,
            "a number of frames above 0"),
        ["--simulate"] = Parsed((o, v) => TryParsePositive(v, out int n) ? o with { SimulateMatches = n } : null,
            "a number of matches above 0"),
        ["--size"] = Parsed((o, v) => TryParseSize(v, out var size) ? o with { Size = size } : null,
            $"WIDTHxHEIGHT with sides from {MinWindowSide} to {MaxWindowSide} pixels, e.g. 1600x900"),
        ["--press"] = Step(Input.ScriptAction.Press, "KEY@FRAME with a key name such as Enter, Escape, Space, Up or A and a frame from 1"),
        ["--type"] = Step(Input.ScriptAction.Type, "TEXT@FRAME with a frame from 1"),
        ["--click"] = Step(Input.ScriptAction.Click, "X,Y@FRAME with canvas pixels such as 960,540 and a frame from 1"),
    };

    /// <summary>
    /// --help and --version only set their flags here; the remaining arguments are still checked,
    /// so "--help --bogus" is refused.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] == "-h" ? "--help" : args[i];
            // A lone "--" is refused as well, as is any single-dash word other than -h.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return CommandLineResult.Fail($"unexpected argument '{arg}'");

            // Only the first '=' splits, so a value may hold more of them: "--ads=fill=1" gives
            // the name "--ads" and the value "fill=1".
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            string name = eq > 0 ? arg[..eq] : arg;
            string? inlineValue = eq > 0 ? arg[(eq + 1)..] : null;

            if (!s_options.TryGetValue(name, out var option)) return CommandLineResult.Fail($"unknown option '{name}'");
            // Add must come first in the condition, so that repeatable options are recorded too.
            // As -h is already rewritten, "-h --help" counts as a repeat.
            if (!seen.Add(name) && !option.Repeats) return CommandLineResult.Fail($"{name} is given more than once");

            string value = "";
            if (option.TakesValue)
            {
                // A following argument that starts with "--" is left alone as the next option, so
                // "--seed --verbose" reports a missing value. A single dash passes, which lets
                // "--seed -5" work, and a value that does start with "--" can be given after '='.
                if (inlineValue is not null) value = inlineValue;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                // Also catches "--map=": the empty inline value wins, and the next argument is not
                // tried.
                if (value.Length == 0) return CommandLineResult.Fail($"{name} needs a value");
            }
            else if (inlineValue is not null) return CommandLineResult.Fail($"{name} takes no value");

            var next = option.Apply(options, value);
            if (next is null) return CommandLineResult.Fail($"{name} expects {option.Expects}, not '{value}'");
            options = next;
        }

        // Asks what was typed, because the frame count alone need not show whether the option was
        // given.
        if (seen.Contains("--frames") && options.ScreenshotPath is null)
            return CommandLineResult.Fail("--frames only counts with --screenshot FILE");
        if (options.Verify && options.ReplayPath is null)
            return CommandLineResult.Fail("--verify only counts with --replay FILE");
        if (options.SimulateMatches is not null && options.ReplayPath is not null)
            return CommandLineResult.Fail("--simulate plays matches of its own, so it takes no --replay FILE");
        if (options.Ads is { } ads)
        {
            // The settings are worked out here only to refuse bad text early; the result is
            // dropped after the check below, and the options keep the raw text.
            if (!ServicesBase(options).TryApply(ads, out var services, out string error)) return CommandLineResult.Fail($"--ads: {error}");
            if (options.SimulateMatches is not null && services.Watch == Game.AdViewer.Person)
                return CommandLineResult.Fail("--ads: --simulate has nobody to watch adverts, so watch is end or a number of seconds there");
        }
        return CommandLineResult.Ok(options);
    }

    /// <summary>
    /// The services' settings before the profile's settings file and --ads: the headless ones for --simulate; the
    /// window's, where under --autoplay nobody is taken to watch (each advert runs to its end, keys still close it).
    /// </summary>
    public static Game.ServiceSettings ServicesBase(HostOptions options) =>
        options.SimulateMatches is not null ? Game.ServiceSettings.Headless
        : options.Autoplay ? Game.ServiceSettings.Window with { Watch = Game.AdViewer.ToTheEnd }
        : Game.ServiceSettings.Window;

    /// <summary>
    /// Digits only: "+60", " 60" and "1,000" fail, as do 0 and numbers too large for an int.
    /// </summary>
    private static bool TryParsePositive(string s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    private static bool TryParseSize(string s, out WindowSize size)
    {
        size = default;
        int x = s.IndexOfAny(['x', 'X']);
        // This test must stay first: it covers a missing 'x' (-1), which would make the slice
        // throw, and a leading one (0). "1600x900" splits at 4 into 1600 and 900; in "1600x900x2"
        // the height text is "900x2", which fails.
        if (x <= 0
            || !int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w is < MinWindowSide or > MaxWindowSide || h is < MinWindowSide or > MaxWindowSide)
            return false;
        size = new WindowSize(w, h);
        return true;
    }
}

/// <summary>Either the options or the reason the command line was refused.</summary>
public sealed record CommandLineResult(HostOptions? Options, string? Error)
{
    /// <summary>
    /// Ok and Fail each set exactly one side, so a null Error means Options is there to use.
    /// </summary>
    public static CommandLineResult Ok(HostOptions options) => new(options, null);
    public static CommandLineResult Fail(string error) => new(null, error);
}
