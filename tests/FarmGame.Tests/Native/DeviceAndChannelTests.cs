/*
 * Pins the answers the game gets about its channel, its device and its notification service. The
 * channel tests swap the static BuildSettings.Current and read the name back through
 * AndroidMultipleChannelManager; the others call static helpers directly. Because that state is
 * static, Dispose puts it back after each test.
 */
using Engine.Platform;
using FarmGame.Native;
using FarmGame.Util;

namespace FarmGame.Tests.Native;

public sealed class DeviceAndChannelTests : IDisposable
{
    public void Dispose()
    {
        BuildSettings.Current = null;
        ImmortalNotification.ResetForTests();
    }

    [Fact]
    public void Channel_is_ocean_without_meta_data_or_without_the_key()
    {
        BuildSettings.Current = new BuildSettings();
        Assert.Equal("ocean", AndroidMultipleChannelManager.GetChannelName());
        // Meta data exists here but lacks the channel key: the name still falls back to "ocean",
        // while the raw parameter lookup gives null.
        BuildSettings.Current = new BuildSettings { ApplicationMetaData = new() { ["OTHER"] = "x" } };
        Assert.Equal("ocean", AndroidMultipleChannelManager.GetChannelName());
        Assert.Null(AndroidMultipleChannelManager.GetChannelParams("APP_CHANNEL"));
    }

    [Fact]
    public void Channel_comes_from_the_meta_data()
    {
        BuildSettings.Current = new BuildSettings { ApplicationMetaData = new() { [AndroidMultipleChannelManager.CHANNEL_KEY] = "huawei" } };
        Assert.Equal("huawei", AndroidMultipleChannelManager.GetChannelName());
    }

    [Fact]
    public void Notification_is_initialised_once_and_started_each_time()
    {
        // The counters below are exact, so they must not include starts made before this test.
        ImmortalNotification.ResetForTests();
        ImmortalNotification.StartNotification();
        ImmortalNotification.StartNotification();
        // Two calls give one initialisation but two starts: the set-up is guarded, the start is
        // not.
        Assert.Equal(1, ImmortalNotification.notificationInstance.Initializations);
        Assert.Equal(2, ImmortalNotification.notificationInstance.Starts);
        Assert.Equal("cn.stage.kexa2.immortalNotification", ImmortalNotification.notificationClass.Name);
    }

    [Fact]
    public void Fixed_device_answers()
    {
        Assert.True(NativeTool.IsNetworkAvailable());
        Assert.False(NativeTool.HasNotchInScreen());
        Assert.Equal("timezone", NativeTool.GetTimeZone());
        Assert.Equal("language", NativeTool.GetLanguage());
        Assert.Equal("", NativeTool.GetDeviceInfo());
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, NativeTool.GetUDID());
        Assert.Equal("id_fa", GameDeviceInfo.IDFA);
        GameDeviceInfo.InitIDFA();
        // Read after InitIDFA, so initialising does not turn the flag on.
        Assert.False(GameDeviceInfo.idfaEnabled);
        Assert.True(ShareTool.IsFilePermission());
    }
}
