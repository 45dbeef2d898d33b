/*
 * Pins the exact output of the formatting, digest, random, time and delay helpers, mostly by
 * literal input and expected text. Time-dependent cases replace the static clock and zone sources
 * in TimeUtils with fixed ones, and the settings case fills BuildSettings.Current; Dispose puts
 * these statics back after each test, so no case sees another's clock. The delay case needs a
 * headless host, whose Advance moves both game time and real time until the game is paused.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using FarmGame.Legacy;
using FarmGame.Reporting;
using FarmGame.Util;

namespace FarmGame.Tests.Util;

/// <summary>Number texts, digests, random texts, China-time days, shared builders and delays.</summary>
public sealed class GameToolTests : IDisposable
{
    public void Dispose()
    {
        TimeUtils.UtcNowSource = static () => DateTime.UtcNow;
        TimeUtils.LocalZoneSource = static () => TimeZoneInfo.Local;
        BuildSettings.Current = null;
    }

    /// <summary>
    /// Grouping applies to positive amounts; -5000 comes back without a separator.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1000000, "1,000,000")]
    [InlineData(2000000005, "2,000,000,005")]
    [InlineData(-5000, "-5000")]
    public void Thousands_separators(int amount, string expected) => Assert.Equal(expected, GameTool.IntToString(amount));

    /// <summary>
    /// The three columns differ in when they change unit and how they round. The first changes at
    /// 1,000 and picks the unit before rounding to one decimal, so 999999 gives "1000.0K" and not
    /// "1.0M". The second holds on to the smaller unit longer: 1260 stays whole and 1000000 is
    /// "1000.0K", while 10000000 becomes "10.0M". The third keeps the digits and drops trailing
    /// zeros, as in "1.26K".
    /// </summary>
    [Theory]
    [InlineData(1000000d, "1.0M", "1000.0K", "1M")]
    [InlineData(999999d, "1000.0K", "1000.0K", "999.999K")]
    [InlineData(12d, "12", "12", "12")]
    [InlineData(1260d, "1.3K", "1260", "1.26K")]
    [InlineData(9999999d, "10.0M", "10000.0K", "9.999999M")]
    [InlineData(10000000d, "10.0M", "10.0M", "10M")]
    [InlineData(5000000000d, "5.0B", "5000.0M", "5B")]
    [InlineData(999.5d, "999.5", "999.5", "999.5")]
    public void Abbreviations(double num, string simplified, string simplifiedNew, string plain)
    {
        Assert.Equal(simplified, GameTool.SimplifyNumber(num));
        Assert.Equal(simplifiedNew, GameTool.SimplifyNumber_New(num));
        Assert.Equal(plain, GameTools.SimplifyNumber(num));
    }

    /// <summary>
    /// The digit count picks the unit and the rest is rounded: 1234567 is 1234.567 thousand, hence
    /// "1,235K", and 9999999 rounds up to "10,000K" without moving to M. Text with a non-digit, or
    /// the 30-digit number that no long can hold, is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("123", "123")]
    [InlineData("123456", "123,456")]
    [InlineData("1234567", "1,235K")]
    [InlineData("9999999", "10,000K")]
    [InlineData("123456789", "123M")]
    [InlineData("1000000000", "1,000M")]
    [InlineData("999999999999", "1,000B")]
    [InlineData("123456789012345678901234567890", "123456789012345678901234567890")]
    [InlineData("12x4567", "12x4567")]
    public void Long_digit_strings(string digits, string expected) => Assert.Equal(expected, GameTool.Numdispose(digits));

    [Fact]
    public void Texts_digests_and_double_base64()
    {
        Assert.Equal("0123456789", GameTool.FormatStr("0123456789", 10));
        // The limit counts the kept characters only, so a limit of 4 gives seven characters with
        // the dots.
        Assert.Equal("0123...", GameTool.FormatStr("0123456789", 4));
        // The MD5 and SHA-1 digests of "abc", in lower-case hex.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameTool.EncryptString("abc"));
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", GameTool.SHA1_Encrypt("abc"));
        // Encoded twice: "abc" becomes "YWJj", and that becomes "WVdKag==".
        Assert.Equal("WVdKag==", GameTool.Base64Encode("abc"));
        Assert.Equal("abc", GameTool.Base64Decode("WVdKag=="));
        Assert.Throws<FormatException>(() => GameTool.Base64Decode("not base64!"));
        // Six matches the UTF-8 byte count, three for each of the two characters.
        Assert.Equal(6, GameTools.StringLength("中文"));
        Assert.True(GameTool.IsFloatEqual(0.1f + 0.2f, 0.3f));
        Assert.True(GameTool.JsonHasKey(Newtonsoft.Json.Linq.JObject.Parse("{\"a\":1}"), "a"));
        // A string holding JSON is not parsed, so it has no keys.
        Assert.False(GameTool.JsonHasKey("{\"a\":1}", "a"));
    }

    [Fact]
    public void Random_texts_come_from_a_proper_source()
    {
        for (var i = 0; i < 50; i++) Assert.Matches("^[0-9a-z]{8}$", GameTool.GetRandomString(8, 8));
        var lengths = new HashSet<int>();
        for (var i = 0; i < 200; i++) lengths.Add(GameTool.GetRandomString(2, 4).Length);
        // Both length bounds are inclusive. With 200 draws over three lengths, missing one by
        // chance is practically impossible.
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, lengths);
        // drawn in the same instant, a clock-seeded generator gives the same text again
        var nonces = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            var nonce = Utils.GetRandomString();
            Assert.Matches("^[0-9A-Za-z]{6}$", nonce);
            nonces.Add(nonce);
        }
        // Six characters out of 62 give about 57 billion texts, so repeats among 200 should be
        // very rare; the margin of ten keeps the test steady.
        Assert.True(nonces.Count > 190);
    }

    [Fact]
    public void China_time_days_and_durations()
    {
        // 15:59:59 UTC is 23:59:59 in China (UTC+8): the current day began 86400 seconds before
        // the coming midnight, and one second of it is left. At 16:00:00 the new day starts with
        // all 86400 seconds remaining.
        TimeUtils.UtcNowSource = () => new DateTime(2024, 1, 1, 15, 59, 59, DateTimeKind.Utc);
        var midnightChina = new DateTimeOffset(2024, 1, 1, 16, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal(midnightChina - 86400, GameTools.GetToday0Times());
        Assert.Equal(1, GameTools.GetTomLeftTimeTs());
        TimeUtils.UtcNowSource = () => new DateTime(2024, 1, 1, 16, 0, 0, DateTimeKind.Utc);
        Assert.Equal(midnightChina, GameTools.GetToday0Times());
        Assert.Equal(86400, GameTools.GetTomLeftTimeTs());

        // A negative first time yields -1. Otherwise calendar days are counted, not spans of 24
        // hours: one second across midnight is 1, 86399 seconds within a day is 0, and a second
        // time two days earlier is -2.
        Assert.Equal(-1, GameTools.GetTimesDtDays(-1, midnightChina));
        Assert.Equal(1, GameTools.GetTimesDtDays(midnightChina - 1, midnightChina));
        Assert.Equal(0, GameTools.GetTimesDtDays(midnightChina, midnightChina + 86399));
        Assert.Equal(-2, GameTools.GetTimesDtDays(midnightChina + 2 * 86400, midnightChina + 10));

        // 3725 seconds is 1 h 2 min 5 s. Hours run past 24 here, and a negative duration gives
        // zeros without the spaces.
        Assert.Equal("01 : 02 : 05", GameTools.GetDateStrByTimeDt(3725));
        Assert.Equal("26 : 00 : 00", GameTools.GetDateStrByTimeDt(26 * 3600));
        Assert.Equal("00:00:00", GameTools.GetDateStrByTimeDt(-1));
        Assert.Equal("02:05", QString.TimeFormat_MS(125));
        Assert.Equal("01:02:05", QString.TimeFormat_HMS(3725));
        Assert.Equal("01:02", QString.TimeFormat_HM(3725));
        // Only this format splits off days: 90001 seconds is 1 day, 1 hour, 0 minutes and 1
        // second.
        Assert.Equal("01:01:00:01", QString.TimeFormat_DHMS(86400 + 3601));
    }

    [Fact]
    public void Local_clock_timestamps_read_the_wall_clock_as_utc()
    {
        TimeUtils.UtcNowSource = () => new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        TimeUtils.LocalZoneSource = () => TimeZoneInfo.CreateCustomTimeZone("test+8", TimeSpan.FromHours(8), "test+8", "test+8");
        // The wall clock shows 08:00 in this zone, so the stamp is 28800 seconds ahead of the true
        // UTC one. The day start is then a plain UTC midnight: 01:00 goes back to 00:00, with no
        // zone applied.
        Assert.Equal(1704067200L + 28800, GameTool.GetTimestamp());
        Assert.Equal(1704067200L, GameTool.GetDayStartStamp(1704067200L + 3600));
    }

    [Fact]
    public void Shared_builders_are_reused()
    {
        Assert.Equal("a1b", QString.Format("a{0}b", 1));
        Assert.Equal("xyz", QString.Concat("x", "y", "z"));
        // The null entry adds nothing, so 1 and "2.5" join to "12.5".
        Assert.Equal("12.5", QString.Concat(new object[] { 1, null, "2.5" }));
        var sb = QString.GetShareStringBuilder();
        sb.Append("left over");
        // Fetching the builder again clears the same instance, so a caller must take its text out
        // before anything else asks for it.
        Assert.Same(sb, QString.GetShareStringBuilder());
        Assert.Equal(0, sb.Length);
    }

    [Fact]
    public void Build_settings_give_the_service_ids_and_the_version_code_falls_back_to_one()
    {
        using var store = new TempSettings();
        BuildSettings.Current = BuildSettings.Load();
        // Only the shape of the ids is checked, so a changed value of the same form still passes.
        Assert.Matches("^[A-Za-z0-9]{22}$", ConstantsTool.AppsFlyerDevKey);
        Assert.Matches("^[0-9a-f]{32}$", ConstantsTool.MopubRewardUnits);
        Assert.Matches("^[0-9a-f]{16}$", ConstantsTool.MaxIntersUnits);
        Assert.Matches("^[0-9a-f]{8}$", ConstantsTool.IronsourceKey);
        Assert.Matches("^[0-9]{10}$", ConstantsTool.AppleID);
        Assert.Matches("^[A-Z]{5}$", GameTool.GetAppsFlyerId());
        Assert.Equal(32, BuildSettings.Current.GameApiAuthKey.Length);
        // Read before the version code is assigned below, since this is the fallback case.
        Assert.Equal("1", ConstantsTool.GetVersionCode());
        GameData.VersionCode = 7;
        Assert.Equal("7", ConstantsTool.GetVersionCode());
        // The lookup is passed in as a function, so the override is tested without touching the
        // process environment.
        var env = new Dictionary<string, string> { ["FARM_GAMEAPI_URL"] = "http://10.0.0.1/game/api/" };
        Assert.Equal("http://10.0.0.1/game/api/", BuildSettings.Load(null, k => env.GetValueOrDefault(k)).GameApiServerUrl);
    }

    [Fact]
    public void Delays_clicks_children_and_clips_on_the_engine()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        GameTool.DelayNoUpdateAction(() => calls.Add("scaled"), 1f);
        GameTool.DelayAction(() => calls.Add("real"), 1f);
        var owner = new GameObject("owner").AddComponent<Button>();
        owner.StartCoroutine(GameTool.DelayToInvoke(() => calls.Add("routine"), 0.5f));
        var button = new GameObject("button").AddComponent<Button>();
        GameTool.PreventMultipleClicks(button, 0.5f);
        Assert.False(button.interactable);

        // Paused before any time passes, so the scaled delay and the coroutine have made no
        // progress when the clock restarts.
        GameTool.PauseGame();
        host.Advance(1.2f);
        // the game clock stands still: only the real-time delays ran
        Assert.Equal(new[] { "real" }, calls);
        // The click lock runs on real time too: its 0.5 seconds ended during the pause.
        Assert.True(button.interactable);
        GameTool.RestartGame();
        host.Advance(1.2f);
        // After the restart the 0.5 second routine comes due before the 1 second delay, though it
        // was started later.
        Assert.Equal(new[] { "real", "routine", "scaled" }, calls);

        var parent = new GameObject("parent");
        new GameObject("a", parent.transform);
        new GameObject("b", parent.transform);
        GameTools.RemoveAllChildren(parent);
        // Checked without stepping the host, so the children must be detached at once and not at
        // the end of a frame.
        Assert.Equal(0, parent.transform.childCount);

        var animator = new GameObject("anim").AddComponent<Animator>();
        animator.AddState("idle", new AnimationClip("Idle", 1.5f)).AddState("win", new AnimationClip("Win", 0.75f));
        // The lookup goes by the clip's name "Win", not the state's name "win"; an unknown name or
        // a null animator gives 0.
        Assert.Equal(0.75f, GameTool.GetClipLength(animator, "Win"));
        Assert.Equal(0f, GameTool.GetClipLength(animator, "none"));
        Assert.Equal(0f, GameTool.GetClipLength(null, "Win"));
    }

    private sealed class Record
    {
        public int a { get; set; }
        public string b { get; set; }
    }

    [Fact]
    public void Json_records_decode_or_come_back_as_nothing()
    {
        var r = GameTools.JsonToObject<Record>("{\"a\":3,\"b\":\"2024-01-01T00:00:00Z\"}");
        Assert.Equal(3, r.a);
        // The date-like value must arrive as the same text, not reformatted by date parsing.
        Assert.Equal("2024-01-01T00:00:00Z", r.b);
        // Cut-off JSON and a value of the wrong type, an object where an int belongs, both give
        // null instead of an exception.
        Assert.Null(GameTools.JsonToObject<Record>("{\"a\":"));
        Assert.Null(GameTools.JsonToObject<Record>("{\"a\":{}}"));
        Assert.Equal(4, GameTools.JsonDataToObject<Record>(Newtonsoft.Json.Linq.JObject.Parse("{\"a\":4}")).a);
    }
}
