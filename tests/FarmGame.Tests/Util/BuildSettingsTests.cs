/*
 * Checks how BuildSettings.Load combines a JSON file, environment values and built-in defaults.
 * Most tests write a temporary file, pass its path with a lookup function in place of the real
 * environment, and delete the file in a finally block. The last one calls Load without arguments
 * and checks the settings found that way.
 */
using FarmGame.Util;

namespace FarmGame.Tests.Util;

public class BuildSettingsTests
{
    [Fact]
    public void File_values_then_environment_overrides()
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, "{\"farm\":{\"authKey\":\"fileKey\"},\"bundleIdPrefix\":\"com.x.p\"}");
        try
        {
            // A lookup that returns null overrides nothing. The file has no package number or
            // server URL, so 19 and "" are defaults.
            var fromFile = BuildSettings.Load(file, _ => null);
            Assert.Equal("fileKey", fromFile.FarmAuthKey);
            Assert.Equal("com.x.p", fromFile.BundleIdPrefix);
            Assert.Equal(19, fromFile.PackageNum);
            Assert.Equal("", fromFile.FarmServerUrl);

            var env = new Dictionary<string, string> { ["FARM_AUTH_KEY"] = "envKey", ["FARM_SERVER_URL"] = "http://h/api/", ["FARM_APP_CHANNEL"] = "huawei" };
            // GetValueOrDefault gives null for names not in the dictionary, so just the three
            // listed values replace what the file or the defaults say.
            var overridden = BuildSettings.Load(file, k => env.GetValueOrDefault(k));
            Assert.Equal("envKey", overridden.FarmAuthKey);
            Assert.Equal("http://h/api/", overridden.FarmServerUrl);
            Assert.Equal("huawei", overridden.ApplicationMetaData["APP_CHANNEL"]);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Services_are_read_by_name_in_any_case_and_the_rest_keep_their_defaults()
    {
        var file = Path.GetTempFileName();
        // One entry per case: APPLEID differs in case, the number 7 becomes "7", an object where
        // text belongs leaves the default "", and an unknown name is ignored.
        File.WriteAllText(file, "{\"services\":{\"storeUrl\":\"https://s/\",\"APPLEID\":\"42\",\"couponKey\":7,\"oneSignalKey\":{\"no\":1},\"unknown\":\"x\"}}");
        try
        {
            var s = BuildSettings.Load(file, _ => null).Services;
            Assert.Equal("https://s/", s.StoreUrl);
            Assert.Equal("42", s.AppleId);
            Assert.Equal("7", s.CouponKey);
            Assert.Equal("", s.OneSignalKey);
            Assert.Equal("", s.GeneralBaseUrl);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_broken_file_gives_the_defaults()
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, "{ not json");
        try { Assert.Equal("", BuildSettings.Load(file, _ => null).FarmAuthKey); }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_shipped_settings_hold_a_32_character_key()
    {
        var s = BuildSettings.Load();
        // Checks the shape alone, so the key can change without touching the test.
        Assert.Matches("^[A-Za-z0-9]{32}$", s.FarmAuthKey);
    }
}
