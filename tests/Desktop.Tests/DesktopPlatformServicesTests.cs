/*
 * Checks two parts of DesktopPlatformServices: which strings count as web links, and how a
 * vibration becomes a screen offset that depends on the clock passed in.
 */
using Engine.Desktop;

namespace Desktop.Tests;

public class DesktopPlatformServicesTests
{
    [Theory]
    [InlineData("https://example.com/page?a=1&b=2", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("weixin://dl/business", false)]
    [InlineData("--help", false)]
    [InlineData("https://a.com/\nrm -rf", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpensOnlyWebLinks(string url, bool opened)
    {
        Assert.Equal(opened, DesktopPlatformServices.IsWebUrl(url));
    }

    [Fact]
    public void AVibrationShakesBrieflyThenStops()
    {
        double now = 10;
        // The lambda captures the variable, so assigning now moves the service's time without any
        // waiting.
        var s = new DesktopPlatformServices(() => now);
        Assert.Equal(System.Numerics.Vector2.Zero, s.ShakeOffset());
        s.Vibrate(200);
        now = 10.05;
        Assert.NotEqual(System.Numerics.Vector2.Zero, s.ShakeOffset());
        Assert.True(s.ShakeOffset().Length() < 10f);
        // The 200 ms shake began at 10 seconds and is over by 10.2, so at 10.25 the offset must be
        // exactly zero again.
        now = 10.25;
        Assert.Equal(System.Numerics.Vector2.Zero, s.ShakeOffset());
        Assert.Equal(200, s.LastVibrationMs);
    }
}
