using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Farm;

/// <summary>A refusal by one of the cheat rules (1200), naming the account and the rule, so the hit can be counted.</summary>
public sealed class CheatRefusal : Refusal
{
    /// <summary>More ad-paid requests in a minute than videos can be watched.</summary>
    public const string AdBurst = "ad_burst";
    /// <summary>An ad impression spent a second time.</summary>
    public const string AdReused = "ad_reused";

    public long AccountId { get; }
    public string Rule { get; }

    public CheatRefusal(long accountId, string rule, string message) : base(ResultCodes.Cheat, message)
    {
        AccountId = accountId;
        Rule = rule;
    }

    /// <summary>Writes the hit in a unit of its own (the refused unit was rolled back); a failure costs the hit only.</summary>
    public async Task RecordAsync(IFarmStore db, long now, ILogger logger)
    {
        try
        {
            await db.InTransactionAsync(connection => connection.Run("INSERT INTO cheat_hits(account_id, rule, at) VALUES (@a, @r, @t);",
                ("@a", AccountId), ("@r", Rule), ("@t", now)));
        }
        catch (Exception e)
        {
            logger.LogWarning("cheat hit of account {Account} not recorded: {Type}: {Message}", AccountId, e.GetType().Name, e.Message);
        }
    }
}
