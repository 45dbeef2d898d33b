/*
 * Pins down how settings are stored, when the daily values reset and how sensitive values are
 * sealed. The tests write through LocalDataTool, GameData or SecretStore and then look underneath,
 * at PlayerPrefs keys or at the files in a temporary folder, so a changed key name or format shows
 * up as a failure. Time comes from two replaceable sources in TimeUtils, which the constructor
 * points at a field of the test and a fixed UTC+8 zone. Those sources are static, so Dispose must
 * restore them before other tests read the clock.
 */
using System.Numerics;
using Engine.Core;
using Engine.Settings;
using FarmGame.Legacy;
using FarmGame.Tests.Util;
using FarmGame.Util;

namespace FarmGame.Tests.Legacy;

/// <summary>The typed settings layer, the player values with their day roll-over, and the protected values.</summary>
public sealed class GameDataTests : IDisposable
{
    private readonly TempSettings settings = new();
    /// <summary>
    /// This is 23:59:59 on 5 March in the test zone, one second before the day changes.
    /// </summary>
    private DateTime utcNow = new(2024, 3, 5, 15, 59, 59, DateTimeKind.Utc);

    public GameDataTests()
    {
        // the protected values are kept per player: no player of an earlier test's game may be current
        World.Reset();
        // The lambda reads the field on each call, so a test moves the clock just by assigning
        // utcNow.
        TimeUtils.UtcNowSource = () => utcNow;
        // UTC+8 without daylight saving: local midnight is 16:00 UTC
        TimeUtils.LocalZoneSource = () => TimeZoneInfo.CreateCustomTimeZone("test+8", TimeSpan.FromHours(8), "test+8", "test+8");
    }

    public void Dispose()
    {
        TimeUtils.UtcNowSource = static () => DateTime.UtcNow;
        TimeUtils.LocalZoneSource = static () => TimeZoneInfo.Local;
        settings.Dispose();
    }

    [Fact]
    public void Storage_forms_of_the_typed_layer()
    {
        // The type name is appended to the key, and the value is kept as text: X becomes XBool
        // with "True".
        LocalDataTool.SetBool("X", true);
        Assert.Equal("True", PlayerPrefs.GetString("XBool"));
        Assert.True(LocalDataTool.GetBool("X"));
        // Text that is not a boolean reads as false instead of throwing.
        PlayerPrefs.SetString("YBool", "yes");
        Assert.False(LocalDataTool.GetBool("Y"));
        Assert.False(LocalDataTool.GetBool("never"));

        // Longs are kept as text under the bare key, with no type suffix, which lets 9000000000
        // through although it does not fit an int.
        PlayerPrefs.SetString("L", "123");
        Assert.Equal(123L, LocalDataTool.GetLong("L"));
        Assert.Equal(0L, LocalDataTool.GetLong("missing"));
        LocalDataTool.SetLong("Big", 9_000_000_000L);
        Assert.Equal("9000000000", PlayerPrefs.GetString("Big"));

        // The suffixed key holds the count and the elements follow under the same key plus their
        // index: here AIntArray is 2 and AIntArray1 is 5.
        LocalDataTool.SetIntArray("A", new[] { 4, 5 });
        Assert.Equal(2, PlayerPrefs.GetInt("AIntArray"));
        Assert.Equal(5, PlayerPrefs.GetInt("AIntArray1"));
        Assert.Equal(new[] { 4, 5 }, LocalDataTool.GetIntArray("A"));
        LocalDataTool.SetStringArray("S", new[] { "a", "b" });
        Assert.Equal("b", PlayerPrefs.GetString("SStringArray1"));
        Assert.Equal(new[] { "a", "b" }, LocalDataTool.GetStringArray("S"));
        LocalDataTool.SetFloatArray("F", new[] { 1.5f });
        Assert.Equal(new[] { 1.5f }, LocalDataTool.GetFloatArray("F"));

        LocalDataTool.SetVector3("V", new Vector3(1, 2, 3));
        Assert.Equal(3f, PlayerPrefs.GetFloat("VVector3Z"));
        Assert.Equal(new Vector3(1, 2, 3), LocalDataTool.GetVector3("V"));
        LocalDataTool.SetQuaternion("Q", new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        Assert.Equal(0.9f, PlayerPrefs.GetFloat("QQuaternionW"));
        Assert.Equal(Vector2.Zero, LocalDataTool.GetVector2("none"));
    }

    [Fact]
    public void Missing_arrays_read_as_no_elements_except_the_float_form()
    {
        Assert.Empty(LocalDataTool.GetIntArray("none"));
        // one null element would crash a caller that reads the texts
        Assert.Empty(LocalDataTool.GetStringArray("none"));
        // A missing float array comes back as one zero, so a caller cannot recognise it by a
        // length of 0.
        Assert.Equal(new[] { 0f }, LocalDataTool.GetFloatArray("none"));
    }

    [Fact]
    public void Defaults_of_a_fresh_install()
    {
        Assert.True(GameData.Sound);
        Assert.False(GameData.Vibration);
        Assert.Equal(0, GameData.VersionCode);
        Assert.Equal("", GameData.PlayerPassword);
        GameData.Sound = false;
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt("GameSound", -1));
        Assert.False(GameData.Sound);
        // A stored 2 does not count as on, so the getter is stricter than a test for non-zero.
        PlayerPrefs.SetInt("GameVibration", 2);
        Assert.False(GameData.Vibration);
    }

    [Fact]
    public void The_day_rolls_over_once_at_local_midnight()
    {
        // a fresh install counts its first day at the first read
        Assert.Equal(0, GameData.IsNotify_Spin);
        Assert.Equal(1, GameData.LoginDays);
        var nextMidnight = GameData.PassdayTime;
        // 2024-03-06 00:00 local, as local wall clock read as UTC
        Assert.Equal(new DateTimeOffset(2024, 3, 6, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), nextMidnight);

        GameData.IsNotify_Spin = 3;
        GameData.IsNotify_Blitz = true;
        GameData.DailyOnlineTime = 50;
        // The clock is still short of the stored change, so the values just written must survive a
        // read.
        utcNow = new DateTime(2024, 3, 5, 15, 59, 59, DateTimeKind.Utc);
        Assert.Equal(3, GameData.IsNotify_Spin);

        // One second past local midnight. The next getter call finds the change passed, clears the
        // three daily values, counts a second login day and moves the stored change on by 86400
        // seconds.
        utcNow = new DateTime(2024, 3, 5, 16, 0, 1, DateTimeKind.Utc);
        Assert.Equal(0, GameData.IsNotify_Spin);
        Assert.False(GameData.IsNotify_Blitz);
        Assert.Equal(0, GameData.DailyOnlineTime);
        Assert.Equal(2, GameData.LoginDays);
        Assert.Equal(nextMidnight + 86400, GameData.PassdayTime);
        // Another daily getter on the same day must not count the day again, so LoginDays stays at
        // 2.
        Assert.False(GameData.IsNotify);
        Assert.Equal(2, GameData.LoginDays);

        // the clock moved back a day: nothing rolls over until the stored change is passed
        GameData.IsNotify_Spin = 7;
        // Local time is now 00:00:01 on 5 March while the stored change is midnight of 7 March, so
        // comparing with the stored time, not the date, keeps the 7.
        utcNow = utcNow.AddDays(-1);
        Assert.Equal(7, GameData.IsNotify_Spin);
        Assert.Equal(2, GameData.LoginDays);
    }

    [Fact]
    public void Password_and_cash_out_contacts_never_sit_in_the_clear_and_survive_a_restart()
    {
        GameData.PlayerPassword = "hunter2-secret";
        GameData.RedeemCashEmail = "player@example.invalid";
        GameData.RedeemCashPhone = "13800138000";
        // Reloading plays the part of a restart, so the reads below depend on what was stored.
        settings.Reload();

        Assert.Equal("hunter2-secret", GameData.PlayerPassword);
        Assert.Equal("player@example.invalid", GameData.RedeemCashEmail);
        Assert.Equal("13800138000", GameData.RedeemCashPhone);
        foreach (var file in Directory.GetFiles(settings.Folder))
        {
            var bytes = File.ReadAllText(file);
            Assert.DoesNotContain("hunter2-secret", bytes);
            Assert.DoesNotContain("player@example.invalid", bytes);
            Assert.DoesNotContain("13800138000", bytes);
        }
        Assert.False(PlayerPrefs.HasKey("PlayerPassword"));
        var key = Path.Combine(settings.Folder, SecretStore.KeyFileName);
        // The key file is exactly 32 bytes long. File modes can't be queried on Windows, hence the
        // condition on the next check.
        Assert.Equal(32, new FileInfo(key).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        // the player's id is part of the key: another player has no contact stored
        Assert.True(SecretStore.Has(GameData.str_gamedata_cash_email + "0"));
    }

    [Fact]
    public void A_password_an_older_version_left_in_the_settings_is_moved_into_protected_storage()
    {
        PlayerPrefs.SetString("PlayerPassword", "old-plain");
        settings.Reload();
        // The old text must still be returned, while its plain entry is gone afterwards.
        Assert.Equal("old-plain", GameData.PlayerPassword);
        Assert.False(PlayerPrefs.HasKey("PlayerPassword"));
        // The second reload lets the check look at the settings file itself, where the old text
        // must be gone too.
        settings.Reload();
        Assert.DoesNotContain("old-plain", File.ReadAllText(settings.SettingsFile));
        Assert.Equal("old-plain", GameData.PlayerPassword);
    }

    [Fact]
    public void A_sealed_value_opens_only_under_its_own_name_and_key()
    {
        var key = new byte[32];
        var sealedText = SecretStore.Seal("PlayerPassword", "pw", key);
        Assert.Equal("pw", SecretStore.Open("PlayerPassword", sealedText, key));
        // The name is bound into the seal, so a sealed text copied to another entry yields null,
        // not the password.
        Assert.Null(SecretStore.Open("PlayerUserName", sealedText, key));
        var other = new byte[32];
        other[0] = 1;
        Assert.Null(SecretStore.Open("PlayerPassword", sealedText, other));
        // Overwriting the last four characters damages the seal, and Open answers null instead of
        // altered text.
        Assert.Null(SecretStore.Open("PlayerPassword", sealedText[..^4] + "AAAA", key));
        // Sealing the same value twice gives different texts, so sealed texts can't be compared to
        // find out whether two values are equal.
        Assert.NotEqual(sealedText, SecretStore.Seal("PlayerPassword", "pw", key));
    }

    [Fact]
    public void A_lost_key_makes_the_sealed_values_read_as_absent_without_failing()
    {
        GameData.PlayerPassword = "pw";
        File.Delete(Path.Combine(settings.Folder, SecretStore.KeyFileName));
        // a new key file appears on next use; the old seal no longer opens
        PlayerPrefs.Use(Path.Combine(settings.Folder, "other", "settings.json"));
        Assert.Equal("", GameData.PlayerPassword);
        // Back in the first folder the sealed password still exists but its key file was deleted,
        // so it must read as empty. The write that follows shows that storage is usable again.
        PlayerPrefs.Use(settings.SettingsFile);
        Assert.Equal("", GameData.PlayerPassword);
        GameData.PlayerPassword = "new";
        Assert.Equal("new", GameData.PlayerPassword);
    }
}
