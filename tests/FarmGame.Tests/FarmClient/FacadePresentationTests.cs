/*
 * Checks the facade's helpers for the screens: the countdown to the next day, random numbers,
 * names, the floating text, the support mail, the clipboard and copying of objects. The
 * constructor adds the facade component to a scene object and steps the host once, after which the
 * tests use its static methods. Clock, zone, running text animation and time scale are static too,
 * so Dispose resets them before the host goes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using FarmGame.FarmClient;
using FarmGame.Shell.LuaHost;
using FarmGame.Util;

namespace FarmGame.Tests.FarmClient;

public sealed class FacadePresentationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public FacadePresentationTests()
    {
        new GameObject("KLuaFunction").AddComponent<KLuaFunction>();
        host.Step(1);
    }

    public void Dispose()
    {
        // These sources are replaced by the countdown test and would otherwise hand its fixed time
        // to whichever test runs next.
        TimeUtils.UtcNowSource = static () => DateTime.UtcNow;
        TimeUtils.LocalZoneSource = static () => TimeZoneInfo.Local;
        KLuaFunction.theTxtFlyCoroutine = null;
        Time.timeScale = 1f;
        host.Dispose();
    }

    /// <summary>
    /// At 22:57:55 there are 01:02:05 left until midnight. At midnight itself a full day is shown,
    /// 24:00:00 and not 00:00:00.
    /// </summary>
    [Theory]
    [InlineData(18, 0, 0, 8, 0, "06:00:00")]
    [InlineData(22, 57, 55, 8, 0, "01:02:05")]
    [InlineData(14, 0, 0, 8, 0, "10:00:00")]
    [InlineData(23, 50, 0, 8, 0, "00:10:00")]
    [InlineData(23, 59, 59, 8, 0, "00:00:01")]
    [InlineData(0, 0, 0, 8, 0, "24:00:00")]
    // the server's day turns at midnight China time whatever the device's zone, by the server's clock
    [InlineData(18, 0, 0, 0, 0, "06:00:00")]
    [InlineData(18, 0, 0, -5, 0, "06:00:00")]
    [InlineData(18, 0, 0, 8, 600, "06:00:00")]
    public void Time_to_the_servers_next_day_is_shown_as_hh_mm_ss(int h, int m, int s, int deviceZoneHours, int deviceAheadSeconds, string expected)
    {
        // h:m:s is the server's time in China; the device may be in another zone and its clock ahead
        var zone = TimeZoneInfo.CreateCustomTimeZone("Z", TimeSpan.FromHours(deviceZoneHours), "Z", "Z");
        TimeUtils.LocalZoneSource = () => zone;
        // China is eight hours ahead of UTC, so 18:00 there is 10:00 UTC. A device 600 s fast
        // reads 10:10, and the equal timeOffset takes the 600 s off again, leaving six hours.
        TimeUtils.UtcNowSource = () => new DateTime(2024, 3, 5, h, m, s, DateTimeKind.Utc).AddHours(-8).AddSeconds(deviceAheadSeconds);
        TimeUtils.timeOffset = deviceAheadSeconds;
        // Dispose does not reset the offset, so it is cleared here even if the assertion fails.
        try { Assert.Equal(expected, KLuaFunction.ToNextDayTimeStr()); }
        finally { TimeUtils.timeOffset = 0; }
    }

    [Fact]
    public void A_random_number_between_equal_bounds_is_that_number_and_both_bounds_occur()
    {
        for (var i = 0; i < 20; i++) Assert.Equal(3, KLuaFunction.GetRandomNum(3, 3));
        var seen = new HashSet<int>();
        // The upper bound is included, unlike in many random functions. With even odds the chance
        // that 200 draws miss one of the two values is 2 to the power of -199.
        for (var i = 0; i < 200; i++) seen.Add(KLuaFunction.GetRandomNum(1, 2));
        Assert.Equal(new HashSet<int> { 1, 2 }, seen);
    }

    /// <summary>
    /// Only the whole word counts as absent, in upper or lower case: Nullus merely begins with it
    /// and is kept.
    /// </summary>
    [Theory]
    [InlineData("NULL", "noName")]
    [InlineData("null", "noName")]
    [InlineData("", "noName")]
    [InlineData(null, "noName")]
    [InlineData("Nullus", "Nullus")]
    [InlineData("农夫", "农夫")]
    public void Names_that_are_absent_show_noName(string name, string shown)
    {
        var label = new GameObject("Name").AddComponent<Text>();
        KLuaFunction.GetNameStr(name, label);
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void The_floating_text_rises_50_units_and_hides_and_a_new_one_cuts_the_old_short()
    {
        var first = new GameObject("Fly1").AddComponent<Text>();
        var second = new GameObject("Fly2").AddComponent<Text>();
        KLuaFunction.StartFlyTxt(first, new Vector2(10, 20));
        host.Advance(0.5f);
        var halfway = first.rectTransform.anchoredPosition;
        // The start is y = 20, so after half a second the text has risen between 15 and 30 of its
        // 50 units.
        Assert.InRange(halfway.Y, 35f, 50f);
        Assert.True(first.gameObject.activeSelf);

        // One static field holds the running animation, so starting the second text stops the
        // first. The first then stays visible where it was, because the step that hides it is
        // never reached.
        KLuaFunction.StartFlyTxt(second, new Vector2(0, 0));
        host.Advance(1.2f);
        Assert.Equal(halfway, first.rectTransform.anchoredPosition);
        Assert.True(first.gameObject.activeSelf);
        Assert.Equal(new Vector2(0, 50), second.rectTransform.anchoredPosition);
        Assert.False(second.gameObject.activeSelf);
        // A finished animation clears the field.
        Assert.Null(KLuaFunction.theTxtFlyCoroutine);
    }

    [Fact]
    public void The_support_mail_carries_title_region_device_and_version_percent_encoded()
    {
        var uri = KLuaFunction.ContactMailUri();
        Assert.StartsWith("mailto:" + KLuaFunction.ContactMailAddress + "?subject=", uri);
        Assert.Contains(Uri.EscapeDataString(KLuaFunction.ContactGameTitle), uri);
        // %0D%0A is an encoded line break, which puts the device and system entries on lines of
        // their own.
        Assert.Contains("%0D%0ADevice:", uri);
        Assert.Contains("%0D%0ASystem:" + Uri.EscapeDataString(Application.version), uri);
        Assert.DoesNotContain(" ", uri);
        // Characters outside ASCII have to be percent-encoded as well, not just spaces.
        Assert.All(uri, c => Assert.True(c < 128));
    }

    [Fact]
    public void Copying_puts_the_text_on_the_clipboard()
    {
        KLuaFunction.CopySomething("INVITE-42");
        Assert.Equal("INVITE-42", GUIUtility.systemCopyBuffer);
    }

    [Fact]
    public void Generate_copies_an_object_under_the_given_parent()
    {
        var original = new GameObject("Item");
        new GameObject("Child", original.transform);
        var parent = new GameObject("List");
        var copy = KLuaFunction.Generate(original.transform, parent.transform);
        Assert.NotSame(original, copy);
        Assert.Same(parent.transform, copy.transform.parent);
        // The copy must bring its children along, not just the top object.
        Assert.NotNull(copy.transform.Find("Child"));
    }

    [Fact]
    public void Callbacks_are_taken_as_given_and_anything_else_counts_as_none()
    {
        var cb = LuaCallback.From(_ => { });
        Assert.Same(cb, KLuaFunction.ToCallback(cb));
        Assert.Null(KLuaFunction.ToCallback(null));
        // An argument of the wrong type gives null instead of an exception, so callers handle it
        // like a missing callback.
        Assert.Null(KLuaFunction.ToCallback("not a function"));
    }

    [Fact]
    public void Avatars_and_the_wechat_name_wait_for_the_wechat_record()
    {
        var label = new GameObject("Name").AddComponent<Text>();
        // No WeChat record is set up here, so the label has to keep its earlier text and not be
        // emptied.
        label.text = "before";
        KLuaFunction.GetWeChatNameStr(label);
        Assert.Equal("before", label.text);
    }
}
