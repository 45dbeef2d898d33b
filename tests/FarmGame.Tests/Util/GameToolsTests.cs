/*
 * Checks GameTools' bundle id, device id and timestamps against values planted in static settings,
 * which Dispose puts back after each test because they outlive the test object.
 */
using Engine.Platform;
using FarmGame.Native;
using FarmGame.Util;

namespace FarmGame.Tests.Util;

public sealed class GameToolsTests : IDisposable
{
    public GameToolsTests() => BuildSettings.Current = new BuildSettings { BundleIdPrefix = "dev.jiuqi.hongtian.p" };

    public void Dispose()
    {
        BuildSettings.Current = null;
        MultiplePackageVireo.packageNum = 19;
        SystemInfo.OverrideDeviceUniqueIdentifier(null);
        TimeUtils.UtcNowSource = static () => DateTime.UtcNow;
    }

    /// <summary>
    /// The number is appended to the prefix the constructor set: 1 and 19 give an id, while 2, 0
    /// and 20 give an empty string, not an exception.
    /// </summary>
    [Theory]
    [InlineData(19, "dev.jiuqi.hongtian.p19")]
    [InlineData(1, "dev.jiuqi.hongtian.p1")]
    [InlineData(2, "")]
    [InlineData(0, "")]
    [InlineData(20, "")]
    public void Bundle_id_by_package_number(int package, string expected)
    {
        MultiplePackageVireo.packageNum = package;
        Assert.Equal(expected, GameTools.GetBundleId());
    }

    [Fact]
    public void Udid_and_utc_timestamps()
    {
        SystemInfo.OverrideDeviceUniqueIdentifier("abc");
        Assert.Equal("VireoTest_abc", GameTools.GetUDID());
        TimeUtils.UtcNowSource = () => new DateTime(2040, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc);
        // 64-bit: past 2038 still fine; .5 s rounds to even
        Assert.Equal(2208988800L, GameTools.GetTimeStamp(true));
        // Milliseconds keep the half second: 2208988800 * 1000 + 500.
        Assert.Equal(2208988800500L, GameTools.GetTimeStamp(false));
    }
}
