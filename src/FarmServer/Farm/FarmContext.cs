using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using FarmServer.Game;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Farm;

/// <summary>What a farm handler sees: the request fields, the account, the clock and the reply being built.</summary>
public sealed class FarmContext
{
    public required DbConnection Db { get; init; }
    public required FarmServerOptions Options { get; init; }
    public required Dictionary<string, string> Fields { get; init; }
    public string Path { get; init; } = "";
    public string Token { get; init; } = "";
    public long Now { get; init; }
    public required AccountCache Accounts { get; init; }

    InviteBoards? boards;
    /// <summary>The invitation boards, loaded before the unit for the paths that read them (a console unit has none).</summary>
    public InviteBoards Boards
    {
        get => boards ?? throw new InvalidOperationException("this unit reads no invitation boards");
        init => boards = value;
    }
    /// <summary>Where this client finds the painted avatars; empty when none are handed out.</summary>
    public string AvatarBase { get; init; } = "";
    /// <summary>The client's address as this server sees it (a balancer's own, unless it forwards the client's).</summary>
    public string Address { get; init; } = "";

    Account? account;
    /// <summary>The account of the login token, or the one a login found or made; a login reads it only after that.</summary>
    public Account Account
    {
        get => account ?? throw new InvalidOperationException("the unit has no account yet");
        set => account = value;
    }
    public bool HasAccount => account != null;

    /// <summary>Writes sent at the end of the unit, before its commit.</summary>
    public DeferredWrites Writes { get; } = new DeferredWrites();
    public JsonObject Data { get; } = new JsonObject();
    public JsonArray Notifications { get; } = new JsonArray();

    public AccountState State => Account.State;

    public string Field(string name) => Fields.TryGetValue(name, out string? v) ? v : "";

    public int IntField(string name, int min, int max)
    {
        if (!Fields.TryGetValue(name, out string? text) || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
            throw new Refusal(ResultCodes.InvalidArgument, $"\"{name}\" must be a whole number");
        if (value < min || value > max)
            throw new Refusal(ResultCodes.InvalidArgument, $"\"{name}\" must be between {min} and {max}");
        return value;
    }

    public string AvatarOf(long accountId, string stored) => Avatars.AvatarEndpoints.ForPlayer(AvatarBase, accountId, stored);

    public bool HasAd => Field("ad_source").Length > 0;

    public void Notify(string name, JsonNode value)
    {
        Notifications.Add(new JsonObject { ["name"] = name, ["value"] = value });
    }

    /// <summary>Moves chips and writes the movement to the ledger, so balances can always be audited.</summary>
    public void AddChips(long delta, string reason)
    {
        if (delta == 0)
            return;
        if (State.Chips + delta < 0)
            throw new Refusal(ResultCodes.NotEnoughChips, "not enough chips");
        State.Chips += delta;
        Writes.Add("INSERT INTO chips_ledger(account_id, delta, reason, at) VALUES (@a, @d, @r, @t);",
            ("@a", Account.Id), ("@d", delta), ("@r", reason), ("@t", Now));
    }

    /// <summary>Brings the daily counters to today (China time) when the day has turned.</summary>
    public static void RollDay(AccountState s, long now)
    {
        long today = ChinaClock.DayOf(now);
        if (s.Day == today)
            return;
        s.Day = today;
        s.LandRp = GameRules.DailyHarvests;
        s.LandClaimCount = 0;
        s.RainLeft = GameRules.DailyRain;
        s.OpenRp = GameRules.DailyOpenRp;
        s.ClearRp = GameRules.DailyClearRp;
        s.BobpopCount = GameRules.DailyBobpop;
        s.DailyAdCount = 0;
        s.Order.ClaimCount = 0;
        s.Order.CompletedToday = 0;
        if (s.Order.Remaining <= 0 && s.Order.TotalComplete == 0)
            s.Order.Remaining = GameRules.OrderNeed(0);
        s.ChipsBox.Chance = GameRules.DailyChipsBoxClaims;
        s.ChipsBox.ClaimsToday = 0;
        while (s.ChipsBox.RewardQueue.Count < GameRules.RaffleQueueLength)
            s.ChipsBox.RewardQueue.Add(GameRules.RaffleRewards[Random.Shared.Next(GameRules.RaffleRewards.Length)]);
        s.Cash.TiersToday.Clear();
        s.Steal.StealRp = GameRules.DailySteals;
        s.Steal.VictimId = StealState.NoVictim;
    }
}
