/*
 * Checks the command line twice over: GameOptions.Parse is called directly and reports a bad line
 * through Error instead of throwing, and the executable is run as its own process and judged by
 * its exit code and output.
 */
namespace Morvane.Game.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows cover an unknown flag, a missing value, values out of range or of the wrong kind,
    /// too few camera numbers, and flags that exclude each other. A lone --map is refused although
    /// the full line below accepts it, so it depends on the flags around it.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--level", "12")]
    [InlineData("--challenge", "0")]
    [InlineData("--lang", "de")]
    [InlineData("--ads", "maybe")]
    [InlineData("--camera", "1,2,3")]
    [InlineData("--camera", "1,2,3,4,NaN")]
    [InlineData("--level", "1", "--challenge", "1")]
    [InlineData("--map", "m.png")]
    public void Bad_command_lines_are_refused_with_a_message(params string[] args)
    {
        var o = GameOptions.Parse(args);
        Assert.NotNull(o.Error);
    }

    [Fact]
    public void A_full_command_line_parses()
    {
        var o = GameOptions.Parse(new[] { "--headless", "--frames", "600", "--level", "3", "--camera", "1.5,2,-3,90,-10",
            "--lang", "ru", "--ads", "none", "--phone", "--width", "800", "--height", "600", "--map", "m.png" });
        Assert.Null(o.Error);
        Assert.True(o.Headless && o.Phone);
        Assert.Equal(600, o.Frames);
        Assert.Equal(3, o.Level);
        Assert.Equal(AdsAnswer.None, o.Ads);
        Assert.Equal("ru", o.Language);
        // Negative numbers inside the camera list must not be mistaken for flags.
        Assert.Equal(-3f, o.Camera!.Value.Position.Z);
        Assert.Equal(-10f, o.Camera!.Value.Pitch);
    }

    [Fact]
    public void The_executable_exits_2_on_an_unknown_flag_and_0_on_help()
    {
        var (code, _, err) = GameProcess.Run(TimeSpan.FromSeconds(60), "--nope");
        Assert.Equal(2, code);
        Assert.Contains("--nope", err);
        var (helpCode, help, _) = GameProcess.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, helpCode);
        Assert.Contains("--headless", help);
    }
}
