namespace FarmServer.Storage;

/// <summary>
/// The game state of one account, kept as one JSON document in its row: every operation reads
/// it, changes it and writes it back inside one transaction.
/// </summary>
public sealed class AccountState
{
    public long Day { get; set; }
    public string AdGroup { get; set; } = "A";
    public long Chips { get; set; }
    public double MoneyPaid { get; set; }
    public Plot[] Plots { get; set; } = NewPlots();

    public int LandRp { get; set; }
    public int LandClaimCount { get; set; }
    public int RainLeft { get; set; }
    public int OpenRp { get; set; }
    public int ClearRp { get; set; }
    public int BobpopCount { get; set; }
    public int DailyAdCount { get; set; }
    public long TotalAds { get; set; }
    public long TotalHarvests { get; set; }

    public OrderState Order { get; set; } = new OrderState();
    public int[] Pieces { get; set; } = new int[3];
    public ChipsBoxState ChipsBox { get; set; } = new ChipsBoxState();
    public CashState Cash { get; set; } = new CashState();
    public StealState Steal { get; set; } = new StealState();
    public InviteState Invite { get; set; } = new InviteState();

    /// <summary>Times of recent ad-paid requests, for the burst and verification rules.</summary>
    public List<long> AdTimes { get; set; } = new List<long>();
    public long VerificationSeed { get; set; }

    static Plot[] NewPlots()
    {
        var plots = new Plot[9];
        for (int i = 0; i < plots.Length; i++)
            plots[i] = new Plot();
        return plots;
    }
}

public sealed class Plot
{
    /// <summary>Planting time of the current cycle; 0 while locked.</summary>
    public long Timestamp { get; set; }
    public int Water { get; set; }
    public int Manure { get; set; }
    public int GrowChips { get; set; }
    /// <summary>Set when a thief took part of this cycle's yield; cleared at harvest.</summary>
    public bool Stolen { get; set; }
}

public sealed class OrderState
{
    public int Remaining { get; set; }
    public int Key { get; set; }
    public int ClaimCount { get; set; }
    public int TotalComplete { get; set; }
    public int CompletedToday { get; set; }
    public int RewardOrder { get; set; }
    public string RewardType { get; set; } = "";
    public double RewardAmount { get; set; }
}

public sealed class ChipsBoxState
{
    public int Chance { get; set; }
    public int Chips { get; set; }
    public int Key { get; set; }
    public int ClaimsToday { get; set; }
    public List<int> RewardQueue { get; set; } = new List<int>();
    public List<int[]> NumberQueue { get; set; } = new List<int[]>();
}

public sealed class CashState
{
    public List<int> TiersToday { get; set; } = new List<int>();
    public List<int> TiersEver { get; set; } = new List<int>();
}

public sealed class StealState
{
    public const long NoVictim = -1;
    public const long GeneratedVictim = 0;

    public long VictimId { get; set; } = NoVictim;
    public string VictimName { get; set; } = "";
    public string VictimImage { get; set; } = "";
    /// <summary>The planting time of each plot as the last reply of the visit showed it: what the thief can see
    /// ripe is what can be stolen. For a made-up farm these are its only planting times.</summary>
    public long[] ShownTimestamps { get; set; } = new long[9];
    /// <summary>The impression that paid for the current victim: the client's second reset of a change carries it again.</summary>
    public string PickedWith { get; set; } = "";
    public int Bonus { get; set; }
    public bool BonusUsed { get; set; }
    public int StealRp { get; set; }
}

public sealed class InviteState
{
    public Dictionary<string, int> TaskClaimSmall { get; set; } = new Dictionary<string, int>();
    public int TaskClaimLarge { get; set; }
    public double TaskCash { get; set; }
    public Dictionary<string, int> RedeemsUsed { get; set; } = new Dictionary<string, int>();
}
