/// <summary>
/// What the server acknowledged for one simulated account, and what it may have done without
/// being able to say so (a request in flight when the server died): after a crash the store must
/// hold every acknowledged write, and at most the unacknowledged ones besides.
/// </summary>
sealed class AccountJournal
{
    public string Device { get; init; }
    public long AccountId { get; set; }
    /// <summary>The token of the last acknowledged login.</summary>
    public string Token { get; set; }
    /// <summary>A later login was in flight when the server died, so the token may have been retired since.</summary>
    public bool TokenMayBeRetired { get; set; }

    public int Plantings { get; set; }
    public int Harvests { get; set; }
    public int UnknownPlantings { get; set; }
    public int UnknownHarvests { get; set; }
    /// <summary>Impressions whose worth report the admin server acknowledged.</summary>
    public List<string> Reported { get; } = new List<string>();
    /// <summary>Impressions an acknowledged ad-paid request spent.</summary>
    public List<string> Spent { get; } = new List<string>();
}
