/*
 * Pins down how command-line arguments become a DesktopOptions, and how ToLaunchOptions carries
 * the game-related ones on to the launch options. Parse returns a result object: on success
 * Options is set, while refused input and --help leave it null and are told apart by the exit
 * code, 2 against 0. The click syntax is checked both through Parse and directly through
 * TryParseClick.
 */
using Pemberloo.Desktop;

namespace Pemberloo.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Defaults_open_a_portrait_window_with_the_first_scene()
    {
        var parsed = DesktopCommandLine.Parse([]);
        // IsType also fails on null, so this line proves that an empty command line parses before
        // the defaults are compared.
        var o = Assert.IsType<DesktopOptions>(parsed.Options);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.Scene);
        Assert.False(o.Headless);
        Assert.Equal(1, o.Seed);
        Assert.Empty(o.TestClicks);
    }

    [Fact]
    public void Game_options_reach_the_launch_options()
    {
        var o = DesktopCommandLine.Parse(["--scene", "GameScene", "--stage", "3", "--autoplay", "--seed", "42", "--offline", "--ads", "fill=0.5,fail=none"]).Options!;
        var launch = o.ToLaunchOptions();
        Assert.Equal("GameScene", launch.Scene);
        Assert.Equal(3, launch.Stage);
        Assert.True(launch.Autoplay);
        Assert.Equal(42, launch.Seed);
        Assert.True(launch.Offline);
        // The ads text arrives as one unsplit string; the comma inside it does not separate
        // options.
        Assert.Equal("fill=0.5,fail=none", launch.AdsSettings);
    }

    [Theory]
    [InlineData(new string[0], "geography=eea")]
    [InlineData(new[] { "--consent-region", "eea" }, "geography=eea")]
    [InlineData(new[] { "--consent-region", "other", "--offline", "--ads", "fill=0" }, "geography=noteea")]
    [InlineData(new[] { "--consent-region", "unknown" }, "geography=unknown")]
    public void The_consent_region_reaches_the_consent_service_settings(string[] args, string settings)
    {
        // The first row passes no arguments and still expects geography=eea, so that setting is
        // the default region.
        var launch = DesktopCommandLine.Parse(args).Options!.ToLaunchOptions();
        Assert.Equal(settings, launch.ConsentSettings);
        Assert.Equal(args.Contains("--offline"), launch.Offline);
        // The expected values are worked out from args: only the row with --ads expects fill=0,
        // and the others must leave AdsSettings null rather than empty.
        Assert.Equal(args.Contains("--ads") ? "fill=0" : null, launch.AdsSettings);
        // The simulated service reads it as that region.
        var region = Pemberloo.Platform.Consent.ConsentSettings.Parse(settings).Region;
        // Skips the ten characters of "geography=", so "geography=noteea" leaves "noteea" to
        // compare with the lower-cased region name. This ties the text the launch options produce
        // to what the consent parser accepts.
        Assert.Equal(settings[10..], region.ToString().ToLowerInvariant());
    }

    [Fact]
    public void Run_options_are_read()
    {
        // --test-click appears twice because it accumulates: both clicks must be kept, in the
        // order given. Its form is x,y@frame, so 10.5,20@9 is a click at (10.5, 20) on frame 9.
        var o = DesktopCommandLine.Parse(["--headless", "--frames", "600", "--seconds", "2.5", "--log", "run.log", "--stats", "--save", "s.db",
            "--width", "800", "--height", "600", "--test-click", "270,800@5", "--test-click", "10.5,20@9"]).Options!;
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal("run.log", o.LogPath);
        Assert.True(o.Stats);
        Assert.Equal("s.db", o.SavePath);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal([new TestClick(270, 800, 5), new TestClick(10.5f, 20, 9)], o.TestClicks);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seconds", "-1")]
    [InlineData("--width", "10")]
    [InlineData("--height", "99999")]
    [InlineData("--stage", "-2")]
    [InlineData("--no-such-option")]
    [InlineData("--scene")]
    [InlineData("--test-click", "12@3")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--save-dump", "--save-import", "dump.txt")]
    [InlineData("--monkey", "0")]
    [InlineData("--monkey", "100", "--autoplay")]
    [InlineData("--consent-region", "mars")]
    [InlineData("--consent-region", "EEA ")]
    [InlineData("--consent-region")]
    public void Bad_options_are_refused_with_a_message_and_exit_code_2(params string[] args)
    {
        // The rows cover out-of-range numbers, unparsable text, options missing their value, an
        // unknown option, and pairs that may not be combined, such as --monkey with --autoplay.
        var parsed = DesktopCommandLine.Parse(args);
        Assert.Null(parsed.Options);
        Assert.Equal(2, parsed.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(parsed.Message));
        // Lines of a .NET stack trace start with "   at ", so this keeps exception dumps out of
        // the message shown to the user.
        Assert.DoesNotContain("   at ", parsed.Message);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var output = new StringWriter();
        var parsed = DesktopCommandLine.Parse(["--help"], output);
        Assert.Null(parsed.Options);
        Assert.Equal(0, parsed.ExitCode);
        var text = output.ToString();
        foreach (var name in new[] { "--scene", "--headless", "--frames", "--screenshot", "--save-dump", "--save-import", "--fullscreen" })
            Assert.Contains(name, text);
        // The parser accepts --test-click, but the help must not mention it.
        Assert.DoesNotContain("--test-click", text);
    }

    [Theory]
    [InlineData("270,800@5", true, 270f, 800f, 5)]
    [InlineData("0.5,1.5@1", true, 0.5f, 1.5f, 1)]
    [InlineData("270,800@0", false, 0f, 0f, 0)]
    [InlineData("270@5", false, 0f, 0f, 0)]
    [InlineData("a,b@5", false, 0f, 0f, 0)]
    [InlineData("1,2", false, 0f, 0f, 0)]
    public void Test_clicks_parse(string text, bool ok, float x, float y, int frame)
    {
        // Frames start at 1, so 270,800@0 is refused although its coordinates are fine. The zeros
        // in the refused rows only fill the parameters and are not compared.
        Assert.Equal(ok, DesktopCommandLine.TryParseClick(text, out var click));
        if (ok) Assert.Equal(new TestClick(x, y, frame), click);
    }
}
