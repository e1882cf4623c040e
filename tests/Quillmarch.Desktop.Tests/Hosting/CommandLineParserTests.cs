/*
 * Feeds argument lists to CommandLineParser and checks the options or the error message that come
 * back. In the cases here an accepted line gives Options with a null Error, and a refused line
 * gives the reverse. Further tests cover the service settings derived from the options, the
 * scripted input steps, and the agreement between the help text and the parser.
 */
using Quillmarch.Desktop.Hosting;
using Quillmarch.Desktop.Input;

namespace Quillmarch.Desktop.Tests.Hosting;

public sealed class CommandLineParserTests
{
    /// <summary>
    /// Each row names just the settings that differ from a default HostOptions, and the whole
    /// object is compared, so an option that also changed some other compared setting would fail. A
    /// value may follow its option or be joined to it with '=', and "-7" counts as a value although
    /// it starts with a dash.
    /// </summary>
    public static TheoryData<string[], HostOptions> GoodCommandLines => new()
    {
        { [], new HostOptions() },
        { ["--help"], new HostOptions { ShowHelp = true } },
        { ["-h"], new HostOptions { ShowHelp = true } },
        { ["--version", "--verbose"], new HostOptions { ShowVersion = true, Verbose = true } },
        { ["--data-dir", "/tmp/q", "--seed", "-7"], new HostOptions { DataDir = "/tmp/q", Seed = -7 } },
        { ["--size=1600x900", "--fullscreen"], new HostOptions { Size = new WindowSize(1600, 900), Fullscreen = true } },
        { ["--screenshot", "out.png", "--frames", "120", "--autoplay"], new HostOptions { ScreenshotPath = "out.png", ScreenshotFrames = 120, Autoplay = true } },
        { ["--screenshot", "out.png"], new HostOptions { ScreenshotPath = "out.png", ScreenshotFrames = HostOptions.DefaultScreenshotFrames } },
        { ["--scene", "Menu", "--map", "Mapnew/Map2", "--viewer"], new HostOptions { Scene = "Menu", MapPath = "Mapnew/Map2", Viewer = true } },
        { ["--simulate", "25", "--ads", "fill=0.5,latency=2", "--offline"], new HostOptions { SimulateMatches = 25, Ads = "fill=0.5,latency=2", Offline = true } },
        { ["--check-png", "shot.png"], new HostOptions { CheckPngPath = "shot.png" } },
        { ["--replay", "a.replay", "--verify"], new HostOptions { ReplayPath = "a.replay", Verify = true } },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Accepted_command_lines_fill_the_options(string[] args, HostOptions expected)
    {
        var result = CommandLineParser.Parse(args);

        Assert.Null(result.Error);
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// Expected texts are fragments of the message, so a row may give only its start. A missing
    /// value, an empty one after '=' and a following "--" option all count as no value, whereas
    /// "-1600x900" is read as a value and then refused for its form. 99999999999 is refused like a
    /// word, being too large. A bare number is no key name, though Enum.TryParse by itself would
    /// accept one, and frames of script steps start above 0.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("game.tmj", "unexpected argument 'game.tmj'")]
    [InlineData("--", "unexpected argument '--'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed --fullscreen", "--seed needs a value")]
    [InlineData("--seed=", "--seed needs a value")]
    [InlineData("--seed seven", "--seed expects a whole number, not 'seven'")]
    [InlineData("--seed 99999999999", "--seed expects a whole number")]
    [InlineData("--size 1600", "--size expects WIDTHxHEIGHT")]
    [InlineData("--size 1600x", "--size expects WIDTHxHEIGHT")]
    [InlineData("--size 100x100", "--size expects WIDTHxHEIGHT")]
    [InlineData("--size -1600x900", "--size expects WIDTHxHEIGHT")]
    [InlineData("--screenshot a.png --frames 0", "--frames expects a number of frames above 0, not '0'")]
    [InlineData("--screenshot a.png --frames 1.5", "--frames expects a number of frames above 0")]
    [InlineData("--frames 10", "--frames only counts with --screenshot FILE")]
    [InlineData("--simulate -3", "--simulate expects a number of matches above 0")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--ads fill=2", "--ads: fill expects a share from 0 to 1, not '2'")]
    [InlineData("--ads colour=red", "--ads: unknown key 'colour'")]
    [InlineData("--simulate 3 --ads watch=person", "--ads: --simulate has nobody to watch adverts")]
    [InlineData("--press Nokey@4", "--press expects KEY@FRAME")]
    [InlineData("--press 13@4", "--press expects KEY@FRAME")]
    [InlineData("--press Enter@0", "--press expects KEY@FRAME")]
    [InlineData("--press Enter", "--press expects KEY@FRAME")]
    [InlineData("--type Ana", "--type expects TEXT@FRAME")]
    [InlineData("--click 960@4", "--click expects X,Y@FRAME")]
    [InlineData("--click 1,2@x", "--click expects X,Y@FRAME")]
    [InlineData("--verify", "--verify only counts with --replay FILE")]
    [InlineData("--replay r.replay --verify --simulate 3", "--simulate plays matches of its own, so it takes no --replay FILE")]
    public void Malformed_command_lines_are_refused_with_a_message_naming_the_argument(string commandLine, string expected)
    {
        // Splitting at each space means no row can hold an argument that itself contains a space.
        var result = CommandLineParser.Parse(commandLine.Split(' '));

        Assert.Null(result.Options);
        Assert.Contains(expected, result.Error);
    }

    /// <summary>
    /// Autoplay keeps the 0.9 fill of an ordinary run and changes only who watches; simulating also
    /// brings the fill down to 0.
    /// </summary>
    [Theory]
    [InlineData("", 0.9, Game.AdViewer.Person)]
    [InlineData("--autoplay", 0.9, Game.AdViewer.ToTheEnd)]
    [InlineData("--simulate 3", 0, Game.AdViewer.ToTheEnd)]
    public void A_run_nobody_attends_lets_its_adverts_run_to_their_end(string commandLine, double fill, Game.AdViewer watch)
    {
        // Without RemoveEmptyEntries the empty command line would reach the parser as one empty
        // argument instead of none.
        var options = CommandLineParser.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Options!;

        // No row passes --ads, so these values follow from the kind of run alone.
        var services = CommandLineParser.ServicesBase(options);

        Assert.Equal((fill, watch), (services.Fill, services.Watch));
    }

    [Fact]
    public void Script_steps_add_up_in_the_order_given()
    {
        // Unlike --seed, these options may be repeated. The frames 400, 300, 10, 12 are out of
        // order on purpose: the steps must keep the order of the arguments and not be sorted by
        // frame. The lower-case "escape" shows that key names ignore case here, and "Ana Lee" that
        // a text may hold a space.
        var result = CommandLineParser.Parse(["--press", "Enter@400", "--type", "Ana Lee@300", "--press=escape@10", "--click", "960.5,540@12"]);

        Assert.Null(result.Error);
        Assert.Equal(
        [
            new ScriptStep(400, ScriptAction.Press, Key: Microsoft.Xna.Framework.Input.Keys.Enter),
            new ScriptStep(300, ScriptAction.Type, Text: "Ana Lee"),
            new ScriptStep(10, ScriptAction.Press, Key: Microsoft.Xna.Framework.Input.Keys.Escape),
            new ScriptStep(12, ScriptAction.Click, CanvasPoint: new System.Numerics.Vector2(960.5f, 540)),
        ], result.Options!.Script);
    }

    [Fact]
    public void The_help_lists_every_option_the_parser_accepts()
    {
        // The list is kept by hand, so a new option is checked only once its name is added here.
        foreach (var option in new[] { "--help", "--version", "--verbose", "--data-dir", "--seed", "--size", "--fullscreen", "--scene", "--screenshot", "--frames",
                     "--autoplay", "--map", "--viewer", "--simulate", "--ads", "--offline", "--check-png", "--press", "--type", "--click" })
        {
            Assert.Contains(option, CommandLineParser.HelpText);
            // Only the "unknown option" error matters: "--size 1" may be refused for its form and
            // still proves the name is known. An accepted line has a null Error, hence the empty
            // string. --frames comes with --screenshot because it is refused alone.
            Assert.DoesNotContain("unknown option", CommandLineParser.Parse(option == "--frames" ? ["--screenshot", "x", option, "1"] : [option, "1"]).Error ?? "");
        }
    }
}
