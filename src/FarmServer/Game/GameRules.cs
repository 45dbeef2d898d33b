using System.Text.Json.Nodes;

namespace FarmServer.Game;

/// <summary>The numbers of the game, sent to the client by "configs" and enforced here.</summary>
public static class GameRules
{
    public const int PlotCount = 9;
    public const int FreePlots = 3;
    public const int WaterSeconds = 30;

    // the first plots ripen quickly so a new player sees a harvest within minutes
    public static readonly int[] GrowSeconds = { 60, 120, 300, 420, 600, 900, 1200, 1800, 2400 };
    public static readonly int[] BaseYield = { 120, 150, 180, 220, 260, 300, 360, 420, 500 };
    public const int ManurePercent = 150;

    public const int DailyHarvests = 30;
    public const int DailyRain = 10;
    public const int DailyOpenRp = 5;
    public const int DailyClearRp = 10;
    public const int DailyBobpop = 8;
    public const int BobpopChips = 20;
    public const int DailySteals = 5;
    public const int DailyAdLimit = 150;
    public const int DailyChipsBoxClaims = 3;

    public const int OpenRpMin = 50, OpenRpMax = 150;
    public const int ClearRpMin = 30, ClearRpMax = 80;

    /// <summary>Share of each harvest that also drops into the chips box, in percent.</summary>
    public const int ChipsBoxPercent = 10;
    public const int ChipsBoxCapacity = 5000;
    public const int ChipsBoxMinClaim = 50;
    public static readonly int[] RaffleRewards = { 10, 20, 30, 50, 100, 200 };
    public const int RaffleQueueLength = 5;

    public const int StealPercent = 20;

    /// <summary>The client draws every plot of a visited farm as one crop of three hours, counted from the planting time
    /// the visit shows; a visited plot is ripe, and can be stolen, when that time has passed.</summary>
    public const int VictimGrowSeconds = 10800;

    /// <summary>
    /// Seconds the client's clock may run ahead of this one: it learns the server time from each reply in whole
    /// seconds and counts on locally, so a plot it draws ripe can still be a second or two short here.
    /// </summary>
    public const int ClientClockSlackSeconds = 3;

    /// <summary>Share of the harvested cycle's yield paid again at harvest, in percent (at least 1 chip).</summary>
    public const int HarvestBonusPercent = 10;

    public static int HarvestBonus(int harvestedYield) => Math.Max(1, harvestedYield * HarvestBonusPercent / 100);

    /// <summary>
    /// Chips of a plot's yield not grown yet at <paramref name="elapsed"/> seconds (water included):
    /// the yield grows in ten equal parts, the last yield % 10 parts one chip larger.
    /// </summary>
    public static int NotYetGrown(int yield, long elapsed, int growSeconds)
    {
        long grown = elapsed <= 0 ? 0 : elapsed * 10 / growSeconds;
        if (grown >= 10)
            return 0;
        int q = yield / 10, r = yield % 10, sum = 0;
        for (int part = (int)grown; part < 10; part++)
            sum += part >= 10 - r ? q + 1 : q;
        return sum;
    }

    public static int OrderNeed(int totalComplete) => Math.Min(3 + totalComplete, 10);

    public sealed record WheelSlot(int Order, string Type, double Amount, int Weight);

    public static readonly WheelSlot[] Wheel =
    {
        new WheelSlot(1, "2", 50, 30),
        new WheelSlot(2, "2", 100, 25),
        new WheelSlot(3, "200", 0.3, 2),
        new WheelSlot(4, "71", 1, 12),
        new WheelSlot(5, "72", 1, 12),
        new WheelSlot(6, "73", 1, 6),
        new WheelSlot(7, "2", 200, 10),
        new WheelSlot(8, "2", 500, 3),
    };

    public static readonly int[] PiecesNeed = { 10, 10, 30 };

    public sealed record CashTier(int Order, int Chips, double Cash, bool OncePerAccount);

    public static readonly CashTier[] CashTiers =
    {
        new CashTier(1, 3000, 0.3, true),
        new CashTier(2, 20000, 2, false),
        new CashTier(3, 60000, 6, false),
        new CashTier(4, 150000, 15, false),
    };

    public sealed record Condition(string Type, int Amount);

    public static readonly Dictionary<string, Condition> FirstDayConditions = new()
    {
        ["1"] = new Condition("land_order_complete", 1),
    };

    public static readonly Dictionary<string, Condition> LaterConditions = new()
    {
        ["1"] = new Condition("ad", 10),
        ["2"] = new Condition("ad", 30),
        ["3"] = new Condition("land_order_complete", 5),
        ["4"] = new Condition("chips_box", 3),
    };

    public static readonly Dictionary<string, double> InviteRedeem = new() { ["1"] = 0.3, ["2"] = 1, ["3"] = 5 };
    public static readonly Dictionary<string, int> InviteRedeemChances = new() { ["1"] = 1, ["2"] = 3, ["3"] = 5 };
    public static readonly (int Target, double Reward)[] InviteSmallTasks = { (1, 0.5), (3, 1), (5, 2), (8, 3) };
    public const int InviteLargeTarget = 10;
    public const double InviteLargeReward = 20;
    /// <summary>Yuan the inviter earns for each ad a friend watches.</summary>
    public const double InviteCashPerFriendAd = 0.01;
    /// <summary>Harvests a friend needs before the invitation counts as successful.</summary>
    public const int InviteFriendTarget = 10;

    /// <summary>Owners of the made-up farms: storybook animals and a scarecrow, so no one takes them for players.</summary>
    public static readonly string[] VictimNames = { "稻草人", "小田鼠", "老黄牛", "啄木鸟", "大白鹅", "小刺猬", "胖橘猫", "花母鸡", "小山羊", "小蜗牛" };

    public static JsonObject Configs(string inviteRate)
    {
        var wheel = new JsonArray();
        foreach (var slot in Wheel)
            wheel.Add(new JsonObject { ["order"] = slot.Order, ["type"] = slot.Type, ["amount"] = slot.Amount });
        var tiers = new JsonArray();
        foreach (var tier in CashTiers)
            tiers.Add(new JsonObject { ["order"] = tier.Order, ["chips"] = tier.Chips, ["cash"] = tier.Cash });
        var small = new JsonObject();
        for (int i = 0; i < InviteSmallTasks.Length; i++)
            small[(i + 1).ToString()] = new JsonObject { ["target"] = InviteSmallTasks[i].Target, ["reward"] = InviteSmallTasks[i].Reward };
        var redeem = new JsonObject();
        foreach (var (key, amount) in InviteRedeem)
            redeem[key] = amount;

        return new JsonObject
        {
            ["land"] = new JsonObject { ["cd"] = IntArray(GrowSeconds) },
            ["land_order"] = new JsonObject { ["rewards"] = wheel },
            ["pieces"] = new JsonObject { ["redeem_need"] = IntArray(PiecesNeed) },
            ["cash"] = new JsonObject
            {
                ["condition"] = new JsonObject
                {
                    ["desc"] = new JsonObject
                    {
                        ["land_order_complete"] = "今日完成{0}个订单",
                        ["ad"] = "今日观看{0}个视频",
                        ["chips_box"] = "今日领取存钱罐{0}次",
                    },
                    ["first_day"] = Conditions(FirstDayConditions),
                    ["custom"] = Conditions(LaterConditions),
                },
                ["list"] = tiers,
            },
            ["custom_invite"] = new JsonObject
            {
                ["redeem"] = redeem,
                ["large_task"] = new JsonObject { ["target"] = InviteLargeTarget.ToString(), ["reward"] = InviteLargeReward.ToString() },
                ["small_task"] = small,
                ["cash_rate"] = inviteRate,
            },
            ["ad_unit"] = new JsonObject
            {
                ["video"] = new JsonObject { ["custom"] = new JsonObject { ["A"] = new JsonArray("b_reward_a_01"), ["B"] = new JsonArray("b_reward_b_01") } },
                ["inter"] = new JsonObject { ["custom"] = new JsonObject { ["A"] = new JsonArray("b_inter_a_01"), ["B"] = new JsonArray("b_inter_b_01") } },
            },
        };
    }

    static JsonObject Conditions(Dictionary<string, Condition> conditions)
    {
        var result = new JsonObject();
        foreach (var (key, c) in conditions)
            result[key] = new JsonObject { ["type"] = c.Type, ["amount"] = c.Amount };
        return result;
    }

    public static JsonArray IntArray(IEnumerable<int> values)
    {
        var array = new JsonArray();
        foreach (int v in values)
            array.Add(v);
        return array;
    }
}
