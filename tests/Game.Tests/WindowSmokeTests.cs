/*
 * Runs the game through GameProcess with command-line arguments and judges it by its exit code and
 * the files it leaves behind: a screenshot for the windowed run, a log for the headless one.
 */
using Morvane.Engine.Hosting;

namespace Morvane.Game.Tests;

public class WindowSmokeTests
{
    [SkippableFact]
    public void The_window_draws_a_frame_that_is_not_blank()
    {
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests under xvfb-run.");
        var dir = GameProcess.TempDir("window");
        var shot = Path.Combine(dir, "shot.png");
        var (code, _, err) = GameProcess.Run(TimeSpan.FromSeconds(120), "--frames", "90", "--screenshot", shot, "--save-dir", dir);
        Assert.True(code == 0, $"exit {code}: {err}");
        var image = ImageFiles.Load(shot);
        Assert.NotNull(image);
        Assert.Equal(1280, image!.Width);
        Assert.True(ImageFiles.DistinctColours(image) > 50, "the frame looks blank");
    }

    [Fact]
    public void A_headless_run_exits_0_and_creates_the_save_folder()
    {
        // Combining the path does not create the saves folder, so finding the log inside it shows
        // that the run made the folder itself.
        var dir = Path.Combine(GameProcess.TempDir("headless"), "saves");
        var (code, _, err) = GameProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "120", "--save-dir", dir);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(Path.Combine(dir, "morvane.log")));
    }
}
