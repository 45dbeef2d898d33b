/*
 * Checks DesktopOptions.TryParse on whole argument lists: the values it reads, the defaults it
 * falls back to, and the error text it returns for a bad or missing value.
 */
using Engine.Desktop;

namespace Desktop.Tests;

public class DesktopOptionsTests
{
    /// <summary>
    /// An absent flag leaves its default: 540x960, no screenshot path, 30 frames. Values may follow
    /// a space or an equals sign, the size separator may be a capital X, and a flag not tested
    /// here, such as --server, does not fail the parse.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 540, 960, null, 30)]
    [InlineData(new[] { "--size", "720x1280" }, 720, 1280, null, 30)]
    [InlineData(new[] { "--screenshot", "out/a.png", "--frames", "5" }, 540, 960, "out/a.png", 5)]
    [InlineData(new[] { "--frames=12", "--screenshot=b.png", "--size=300X400" }, 300, 400, "b.png", 12)]
    [InlineData(new[] { "--server", "http://x", "--screenshot", "c.png" }, 540, 960, "c.png", 30)]
    public void ReadsTheWindowAndScreenshotFlags(string[] args, int w, int h, string shot, int frames)
    {
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal((w, h, shot, frames), (o.Width, o.Height, o.ScreenshotPath, o.Frames));
        // Screenshot mode follows from the path alone; --frames does not switch it on.
        Assert.Equal(shot != null, o.ScreenshotMode);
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
        // The message must contain the flag, so that a user who passed several can tell which
        // value was refused.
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
