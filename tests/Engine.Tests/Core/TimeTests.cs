/*
 * Checks how the clock splits into scaled and unscaled time as the host steps, and that the time
 * scale and target frame rate read back as expected.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class TimeTests : HostTest
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Scaled_time_follows_the_scale_and_unscaled_time_does_not(float scale)
    {
        Time.timeScale = scale;
        Host.Step(30);
        Assert.Equal(30, Time.frameCount);
        Assert.Equal(Host.FrameSeconds * scale, Time.deltaTime, 6);
        Assert.Equal(Host.FrameSeconds, Time.unscaledDeltaTime, 6);
        // Thirty frames make one unscaled second, so scaled time equals the scale itself: 3 at
        // scale 3, and 0 when time is stopped.
        Assert.Equal(scale, Time.time, 3);
        Assert.Equal(1f, Time.unscaledTime, 3);
        Assert.Equal(1f, Time.realtimeSinceStartup, 3);
    }

    [Fact]
    public void A_negative_scale_is_taken_as_zero()
    {
        Time.timeScale = -2;
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Target_frame_rate_is_kept()
    {
        Application.targetFrameRate = 30;
        Assert.Equal(30, Application.targetFrameRate);
    }
}
