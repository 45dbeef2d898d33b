/*
 * Checks what WebTest's static record setters keep on the client and what they push to Lua. Each
 * test builds its own FarmClientFixture, passes a hand-made record to a setter, then reads the
 * client's fields and the calls collected in f.Lua. The land controller instance, the local zone
 * source and the Lua runtime are static, so a test that replaces one changes shared state while it
 * runs.
 */
using Engine.Core;
using FarmGame.CashOut;
using FarmGame.ChipsBox;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Order;
using FarmGame.RedCoin;
using FarmGame.Steal;
using FarmGame.Util;

namespace FarmGame.Tests.FarmClient;

public class RecordSetterTests
{
    [Fact]
    public void Balance_push_leaves_out_the_coins_still_growing()
    {
        using var f = new FarmClientFixture();
        var land = new GameObject("Land").AddComponent<LandController>();
        LandController.instance = land;
        // 1000 chips less the 250 still growing gives the 750 pushed below, while GetBalance keeps
        // returning the record that was passed in.
        land.decreasedRedCoinAmount = 250;
        try
        {
            var b = new Balance { chips = 1000 };
            WebTest.SetBalance(b);
            Assert.Same(b, WebTest.GetBalance());
            Assert.Equal(new object[] { 750 }, f.Lua.ArgsOf("SetCoinNum"));
        }
        finally { LandController.instance = null; }
    }

    [Fact]
    public void Chips_box_is_stored_pushed_and_its_keys_follow()
    {
        using var f = new FarmClientFixture();
        var box = new Chips_Box { key = 3, reward_queue = new List<int> { 10, 20 } };
        WebTest.SetChipsBox(box);
        Assert.Same(box, f.Client.chips_Box);
        // The reward list is held by reference, so it is the same object as the one inside the
        // box.
        Assert.Same(box.reward_queue, f.Client.chipBoxRewardList);
        Assert.Equal(new[] { "SetSaveMoneyState", "SetRaffleKeyAmount" }, f.Lua.Names);
        Assert.Same(box, f.Lua.ArgsOf("SetSaveMoneyState")[0]);
        Assert.Equal(new object[] { 3 }, f.Lua.ArgsOf("SetRaffleKeyAmount"));
    }

    [Fact]
    public void A_victim_without_picture_only_changes_the_name()
    {
        using var f = new FarmClientFixture();
        WebTest.SetStealInfo(new Steal_Info { steal_user = new StealUser { nickname = "阿强", headimgurl = "http://img/1" } });
        // This victim has no picture address, so the second call pushes the name alone and the
        // list below has three entries instead of four.
        WebTest.SetStealInfo(new Steal_Info { steal_user = new StealUser { nickname = "小明" } });
        Assert.Equal(new[] { "SetVictimName", "SetVictimImg", "SetVictimName" }, f.Lua.Names);
        Assert.Equal(new object[] { "小明" }, f.Lua.ArgsOf("SetVictimName"));
    }

    [Fact]
    public void Bobpop_sets_the_bubble_count_without_a_push()
    {
        using var f = new FarmClientFixture();
        WebTest.SetBobpop(new Bobpop { count = 4, chips = 20 });
        Assert.Equal(4, WebTest.GetRedCoinBubbleTime());
        Assert.Empty(f.Lua.Calls);
    }

    [Fact]
    public void History_entries_get_their_local_time_before_the_push()
    {
        using var f = new FarmClientFixture();
        // A fixed zone keeps the expected texts independent of the machine: timestamp 0 is
        // midnight UTC and becomes 08:00:00.
        TimeUtils.LocalZoneSource = () => TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        var history = new List<SingleRedeemHistory> { new() { timestamp = 0 }, new() { timestamp = 1709604000 } };
        string seenAtPush = null;
        f.Lua.Calls.Clear();
        WebTest.RefreshHistory(history);
        seenAtPush = ((List<SingleRedeemHistory>)f.Lua.ArgsOf("RefreshHistory")[0])[1].redeemTimeStr;
        Assert.Equal("1970-01-01 08:00:00", history[0].redeemTimeStr);
        Assert.Equal("2024-03-05 10:00:00", seenAtPush);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(35)]
    public void Gain_is_pushed_even_when_zero(int gain)
    {
        using var f = new FarmClientFixture();
        WebTest.SetGainCoinNum(gain);
        Assert.Equal(new object[] { gain }, f.Lua.ArgsOf("SetGainCoinNum"));
    }

    [Fact]
    public void Pushes_do_nothing_while_lua_is_not_up()
    {
        using var f = new FarmClientFixture();
        // Without a runtime the push is dropped, but the record is still stored, so key 1 can be
        // read from the client.
        FarmGame.Shell.LuaHost.LuaCaller.Runtime = null;
        WebTest.SetLandOrder(new Land_Order { key = 1 });
        Assert.Equal(1, f.Client.landOrder.key);
        Assert.Empty(f.Lua.Calls);
    }
}
