/*
 * Tests the parts of the engine that face the machine: device facts, language mapping, links and
 * clipboard, and the folder for saved data. Much of this lives in static or process-wide state, so
 * the tests that replace services, environment variables or the data folder put them back in a
 * finally block. The data folder tests also have to deal with a guard that refuses the player's
 * real folder during tests, and they arm it again when they end.
 */
using System.Globalization;
using Engine.Core;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class PlatformTests : HostTest
{
    [Fact]
    public void Device_identifier_is_stable_when_computed_again()
    {
        SystemInfo.OverrideDeviceUniqueIdentifier(null);
        var first = SystemInfo.deviceUniqueIdentifier;
        SystemInfo.OverrideDeviceUniqueIdentifier(null);
        var second = SystemInfo.deviceUniqueIdentifier;
        Assert.Equal(first, second);
        // The identifier has to be exactly 40 lower-case hexadecimal digits.
        Assert.Matches("^[0-9a-f]{40}$", first);
    }

    [Fact]
    public void Device_facts_are_filled_in()
    {
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceName));
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.operatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.regionName));
    }

    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("", SystemLanguage.English)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    public void Language_follows_the_culture(string culture, SystemLanguage expected)
    {
        // Chinese is split by script or region, so TW and HK give Traditional. The empty name is
        // the invariant culture and counts as English, whereas a real culture with no mapping,
        // such as sw-KE, gives Unknown.
        Assert.Equal(expected, SystemInfo.LanguageOf(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void Open_url_and_clipboard_go_through_the_platform_services()
    {
        // Current is static, so the instance in place before must be kept and restored, or later
        // tests would go on using this one.
        var previous = PlatformServices.Current;
        var services = new PlatformServices();
        PlatformServices.Current = services;
        try
        {
            Application.OpenURL("https://example.test/");
            GUIUtility.systemCopyBuffer = "复制";
            Assert.Equal(["https://example.test/"], services.OpenedUrls);
            Assert.Equal("复制", GUIUtility.systemCopyBuffer);
        }
        finally { PlatformServices.Current = previous; }
    }

    [Fact]
    public void Data_path_follows_the_environment_override()
    {
        // The random part gives each run a folder of its own, so the recursive delete at the end
        // cannot hit anything else.
        var dir = Path.Combine(Path.GetTempPath(), "engine-data-" + Guid.NewGuid().ToString("N"));
        var before = Environment.GetEnvironmentVariable("FARMGAME_DATA_DIR");
        Environment.SetEnvironmentVariable("FARMGAME_DATA_DIR", dir);
        // what a game does, with the refusal the tests run under lifted for it
        Application.RefuseUserDataFolder(null);
        try
        {
            Assert.Equal(dir, Application.persistentDataPath);
            // Nothing in the test creates the folder; reading persistentDataPath did.
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            DataFolderGuard.Arm();
            Environment.SetEnvironmentVariable("FARMGAME_DATA_DIR", before);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_folder_given_to_the_host_wins_and_without_one_the_players_folder_is_refused_in_tests()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-data-" + Guid.NewGuid().ToString("N"));
        var before = Environment.GetEnvironmentVariable("FARMGAME_DATA_DIR");
        // This folder lies inside dir, so the one recursive delete would cover it too.
        Environment.SetEnvironmentVariable("FARMGAME_DATA_DIR", Path.Combine(dir, "from-environment"));
        string refused = null;
        Application.RefuseUserDataFolder(why => refused = why);
        try
        {
            Application.UseDataFolder(dir);
            // The environment variable names another folder at this point, so the result shows
            // that the folder given to the host takes precedence.
            Assert.Equal(dir, Application.persistentDataPath);
            // Null withdraws the given folder. The lookup then falls to the user's folder, which
            // is refused even though the environment variable is set.
            Application.UseDataFolder(null);
            var e = Assert.Throws<InvalidOperationException>(() => Application.persistentDataPath);
            // The callback receives the same text that the exception carries.
            Assert.Equal(e.Message, refused);
            Assert.Contains("UseDataFolder", e.Message);
            Assert.False(Directory.Exists(Path.Combine(dir, "from-environment")), "a refused folder is not made either");
        }
        finally
        {
            // Both the guard and the given folder are static state, so each is reset here whether
            // or not the assertions passed.
            DataFolderGuard.Arm();
            Application.UseDataFolder(null);
            Environment.SetEnvironmentVariable("FARMGAME_DATA_DIR", before);
            Directory.Delete(dir, recursive: true);
        }
    }
}
