/*
 * Checks how DesktopOptions.TryParse turns command-line arguments into a window size, screenshot
 * path, frame limit and help flag, or refuses them with an error text. The accepting tests pass
 * that text as the assertion message, so a failure prints the parser's own reason; the refusing
 * ones look for the offending flag's name in it. The frame limit's dependence on ScreenReady is
 * tested on an object built directly, without the parser.
 */
using Engine.Desktop;

namespace Desktop.Tests;

public class DesktopOptionsTests
{
    [Theory]
    [InlineData(new string[0], 540, 960, null, 30)]
    [InlineData(new[] { "--size", "720x1280" }, 720, 1280, null, 30)]
    [InlineData(new[] { "--screenshot", "out/a.png", "--frames", "5" }, 540, 960, "out/a.png", 5)]
    [InlineData(new[] { "--frames=12", "--screenshot=b.png", "--size=300X400" }, 300, 400, "b.png", 12)]
    public void ReadsTheWindowAndScreenshotFlags(string[] args, int w, int h, string shot, int frames)
    {
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal((w, h, shot, frames), (o.Width, o.Height, o.ScreenshotPath, o.FrameLimit));
        Assert.Equal(shot != null, o.ScreenshotMode);
        Assert.False(o.Help, "--help was not given");
    }

    [Theory]
    [InlineData(null, false, 30)]
    [InlineData(null, true, DesktopOptions.DefaultWaitFrames)]
    [InlineData(200, false, 200)]
    [InlineData(200, true, 200)]
    public void AScreenshotThatWaitsForItsScreenRunsUpToTheFramesGivenOrAMinute(int? frames, bool cue, int limit)
    {
        // A delegate cannot be an attribute argument, so the row carries a bool and the callback
        // is built here. With no frame count the limit is 30 without a callback and
        // DefaultWaitFrames with one; a given 200 wins either way.
        var o = new DesktopOptions { ScreenshotPath = "a.png", Frames = frames, ScreenReady = cue ? () => false : null };
        Assert.True(limit == o.FrameLimit, $"expected a limit of {limit} frames, got {o.FrameLimit}");
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--size", "300x400", "--help")]
    public void HelpIsAskedForAnywhereAmongTheArguments(params string[] args)
    {
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        Assert.True(o.Help, "--help was given");
    }

    [Theory]
    [InlineData("--server", "http://x")]
    [InlineData("--fps=30")]
    [InlineData("out.png")]
    [InlineData("--frames", "5")]
    public void AnArgumentItDoesNotKnowOrNeedsAnotherIsAnError(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error), "expected a refusal of " + string.Join(" ", args));
        // Cutting at '=' leaves the bare flag, so "--fps=30" is looked for as "--fps". The row
        // "--frames 5" is a known flag, refused because no --screenshot comes with it.
        Assert.Contains(args[0].Split('=')[0], error);
    }

    [Theory]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "-5x960")]
    [InlineData("--size", "99999x960")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--screenshot", " ")]
    public void RejectsMalformedValuesNamingTheFlag(string flag, string value)
    {
        Assert.False(DesktopOptions.TryParse(new[] { flag, value }, out _, out var error));
        Assert.Contains(flag, error);
    }

    [Fact]
    public void AFlagWithoutItsValueIsAnError()
    {
        Assert.False(DesktopOptions.TryParse(new[] { "--screenshot" }, out _, out var error));
        Assert.Contains("--screenshot", error);
    }
}
