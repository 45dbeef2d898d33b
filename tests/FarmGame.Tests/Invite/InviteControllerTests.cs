/*
 * Checks InviteController, and the money helper InviteCoin, on records built by hand, with no
 * server. The constructor puts a controller into a headless host and steps once; a test then sets
 * config or calls OnFetchInfo and reads the results back through the accessors. Some tests change
 * the current culture or the static time zone source, so Dispose puts both back before it closes
 * the host.
 */
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using FarmGame.Invite;
using FarmGame.Util;

namespace FarmGame.Tests.Invite;

/// <summary>The controller's split of the friends, its accessors and its texts, on records as the server sends them.</summary>
public sealed class InviteControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly InviteController controller;
    /// <summary>
    /// Saved by the field initialiser, which runs before a test can change the culture.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public InviteControllerTests()
    {
        controller = new GameObject("InviteController").AddComponent<InviteController>();
        // One step lets the new component start before a test uses it.
        host.Step();
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        TimeUtils.LocalZoneSource = static () => TimeZoneInfo.Local;
        host.Dispose();
    }

    /// <summary>
    /// The value of active decides the list: 1 goes to the successful friends, while 0 and 2 stay
    /// among those still on the way.
    /// </summary>
    private static InviteFriendsBean Friend(string id, int active) => new() { user_id = id, active = active, nickname = "友" + id };

    [Fact]
    public void New_info_puts_active_friends_apart_and_flags_the_unregistered_ones()
    {
        InviteInfoBean told = null;
        controller.main_ui_callback = d => told = d;
        var info = new InviteInfoBean
        {
            custom_invite = new CustomInviteBean
            {
                invites = new() { Friend("a", 1), Friend("b", 0), Friend("c", 2) },
                invites_not_register = new() { Friend("d", 0) },
                invite_url = "https://example.invalid/i?c=1",
            },
        };
        // Friend b arrives flagged although it stands in the registered list. The flag is expected
        // to be false afterwards, so it must follow the list a friend came in, not the value
        // received.
        info.custom_invite.invites[1].not_register = true;
        controller.OnFetchInfo(info);
        Assert.Same(info, told);
        Assert.Equal(new[] { "a" }, controller.GetInviteSuccessList().Select(f => f.user_id));
        Assert.Equal(new[] { "b", "c", "d" }, controller.GetInviteIngList().Select(f => f.user_id));
        Assert.Equal(new[] { false, false, true }, controller.GetInviteIngList().Select(f => f.not_register));
        Assert.Equal("友c", controller.GetFriendsNameByID("c").nickname);
        // The lookup by id is exact in case: "c" finds the friend, "C" does not.
        Assert.Null(controller.GetFriendsNameByID("C"));
        Assert.Null(controller.GetFriendsNameByID("z"));
        Assert.Equal("https://example.invalid/i?c=1", controller.GetInviteUrl());

        // a second info starts the lists afresh
        controller.OnFetchInfo(new InviteInfoBean { custom_invite = new CustomInviteBean() });
        // A record with nothing set clears what the first one left, and the link becomes an empty
        // text rather than null.
        Assert.Empty(controller.GetInviteSuccessList());
        Assert.Empty(controller.GetInviteIngList());
        Assert.Equal("", controller.GetInviteUrl());
    }

    [Fact]
    public void Number_texts_of_the_configuration_read_the_same_under_a_comma_culture()
    {
        // German uses the dot to group digits, so a parse by the current culture would read "10.9"
        // as 109.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        controller.config = new InviteConfigBean
        {
            cash_rate = "0.01",
            large_task = new InviteTaskBean_Large { target = "10.9", reward = "20.5" },
            small_task = new() { ["1"] = new InviteTaskBean { target = 1, reward = 0.5 } },
            redeem = new() { ["1"] = 0.3 },
        };
        controller.OnFetchInfo(new InviteInfoBean { custom_invite = new CustomInviteBean { invite_success = 4, invite_cash = 1.5, task_claim_large = 0 } });
        Assert.Equal(0.01f, controller.GetFriendsConfig());
        // The target text "10.9" becomes 10, its fraction dropped, while the reward keeps its
        // 20.5.
        Assert.Equal((4, 10, 20.5f), controller.GetLargeTaskProcess());
        Assert.Equal(0.5, controller.GetSmallTaskConfigByKey("1").reward);
        Assert.Null(controller.GetSmallTaskConfigByKey("5"));
        Assert.Equal(1.5f, controller.GetInviteMoney());
        // unset records answer with nothing rather than failing
        var empty = new GameObject("Empty").AddComponent<InviteController>();
        Assert.Equal((0, 0, 0f), empty.GetLargeTaskProcess());
        Assert.Null(empty.GetRedeemConfig());
        Assert.Null(empty.GetInviteRHistories());
        Assert.Equal(0f, empty.GetFriendsConfig());
    }

    [Fact]
    public void The_newest_controller_is_the_instance_and_the_old_one_goes()
    {
        var second = new GameObject("Second").AddComponent<InviteController>();
        host.Step();
        Assert.Same(second, InviteController.Instance);
        // The field still holds its reference, so Assert.Null would fail; the engine's == is what
        // reports a destroyed object as null.
        Assert.True(controller == null);
    }

    [Theory]
    [InlineData("2021-05-01 12:00:00", 8, "2021-05-01 20:00:00")]
    [InlineData("2021-05-01 20:30:00", 8, "2021-05-02 04:30:00")]
    [InlineData("2021-05-01 03:00:00", -5, "2021-04-30 22:00:00")]
    [InlineData("", 8, "")]
    // a friend's record without its time keeps the word it came with; nothing parses it into year 1
    [InlineData("日期不明", -5, "日期不明")]
    public void Server_times_are_shown_in_the_device_zone_whatever_its_culture(string utc, int hours, string local)
    {
        // Under en-US a default date text would have slashes and AM or PM, so the expected form
        // shows that the format is fixed.
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        // The zone is made up from the offset, so the result does not depend on the machine's own
        // zone.
        TimeUtils.LocalZoneSource = () => TimeZoneInfo.CreateCustomTimeZone("z", TimeSpan.FromHours(hours), "z", "z");
        Assert.Equal(local, InviteController.ConvertUtcTime2LocalTime(utc));
    }

    [Fact]
    public void A_masked_name_is_one_character_of_a_sample_name_and_xxx()
    {
        Assert.Equal(107, controller.names.Length);
        // The name is drawn at random, so one call proves little; 200 draws each have to keep the
        // form.
        for (var i = 0; i < 200; i++)
        {
            var name = controller.GetOneUserName();
            Assert.Equal(4, name.Length);
            Assert.EndsWith("xxx", name);
            Assert.Contains(controller.names, n => n[0] == name[0]);
        }
    }

    /// <summary>
    /// One yuan is 10,000 coins: 1.23456 gives 12345.6 and rounds to 12346. 0.00005 is exactly half
    /// a coin and gives 0, 0.00006 is 0.6 and gives 1. 16777217 is the first whole number single
    /// precision cannot hold.
    /// </summary>
    [Theory]
    [InlineData(0.3, 3000L)]
    [InlineData(1.23456, 12346L)]
    [InlineData(2, 20000L)]
    [InlineData(0.00005, 0L)]
    [InlineData(0.00006, 1L)]
    // past 1,677 yuan single precision drops whole coins; decimal keeps them
    [InlineData(1677.7217, 16777217L)]
    [InlineData(123456.7891, 1234567891L)]
    public void Invite_cash_in_coins_rounds_only_a_fraction_above_one_half(double yuan, long coins) =>
        Assert.Equal(coins, InviteCoin.Of(yuan));

    [Fact]
    public void Coin_and_yuan_texts_do_not_follow_the_device_culture()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        // With the device's German culture these would read 12.346 and 1,235.
        Assert.Equal("12,346", InviteCoin.CoinText(1.23456));
        Assert.Equal("约1.235元", InviteCoin.YuanText(1.23456));
        Assert.Equal(0.5, InviteCoin.ParseNumber("0.5"));
        // Text that is no number counts as 0 instead of throwing.
        Assert.Equal(0, InviteCoin.ParseNumber("abc"));
    }
}
