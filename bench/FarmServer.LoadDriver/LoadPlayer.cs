using System.Text.Json.Nodes;

/// <summary>
/// One simulated player: guest login, configs, the first plot, then in a loop a worth report,
/// water, a worth report and a harvest; a player whose day's harvests are used up logs in as a
/// new guest. Every acknowledged write goes to the journal of its account. Resilient, a request
/// that gets no reply (the server died) or is answered "unavailable" (1009: its database went
/// away) counts as unknown, and the player carries on, on the next server address when there are
/// several (as a load balancer would send it elsewhere).
/// </summary>
sealed class LoadPlayer
{
    // plot 1: its yield is credited at planting, a harvest pays a bonus on top
    public const int PlotYield = 120, HarvestBonus = 12;

    readonly int who;
    readonly IReadOnlyList<FarmLoadClient> servers;
    readonly bool resilient;
    FarmLoadClient client;
    int at;
    AccountJournal account;
    long next;

    public List<double> Latencies { get; } = new List<double>(100_000);
    /// <summary>The first latency of the measured part of the run (the ones before are the warm-up's).</summary>
    public int MeasuredFrom { get; set; }
    public List<AccountJournal> Accounts { get; } = new List<AccountJournal>();
    public long UnexpectedRefusals => Refusals.Values.Sum();
    /// <summary>Refusals an honest player should not get, by path and code.</summary>
    public Dictionary<string, long> Refusals { get; } = new Dictionary<string, long>();
    public long Unanswered { get; private set; }
    /// <summary>Replies received from each server address.</summary>
    public long[] Answered { get; }

    /// <param name="servers">the addresses; the player starts on one of them by its number</param>
    public LoadPlayer(int who, IReadOnlyList<FarmLoadClient> servers, bool resilient)
    {
        this.who = who;
        this.servers = servers;
        this.resilient = resilient;
        at = who % servers.Count;
        client = servers[at];
        Answered = new long[servers.Count];
    }

    public async Task RunAsync(DateTime stop)
    {
        while (DateTime.UtcNow < stop)
        {
            try
            {
                if (account == null || account.Token == null)
                    await LogInAsync();
                else
                    await RoundAsync();
            }
            catch (Exception e) when (resilient && e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
            {
                Unanswered++;
                // the server is down or restarting: on to the next address, if any
                at = (at + 1) % servers.Count;
                client = servers[at];
                await Task.Delay(50);
            }
        }
    }

    async Task<JsonObject> Post(string path, List<KeyValuePair<string, string>> extras)
    {
        var reply = await client.Post(path, extras, account.Token, account.Device, Latencies);
        Answered[at]++;
        return Known(reply);
    }

    // the server could not tell whether its database stored the request
    JsonObject Known(JsonObject reply) =>
        resilient && Code(reply) == "1009" ? throw new HttpRequestException("the server's database is unavailable") : reply;

    static string Code(JsonObject reply) => reply["code"].ToString();

    void Unexpected(string path, string code) => Refusals[path + " " + code] = Refusals.GetValueOrDefault(path + " " + code) + 1;

    async Task LogInAsync()
    {
        account ??= NewAccount();
        JsonObject login;
        try
        {
            login = await client.Post("user/guest", null, null, account.Device, Latencies);
            Answered[at]++;
            Known(login);
        }
        catch when (resilient)
        {
            // it may have been stored and have retired the token before it
            account.TokenMayBeRetired = true;
            account.Token = null;
            throw;
        }
        if (Code(login) != "0")
        {
            Unexpected("user/guest", Code(login));
            return;
        }
        account.AccountId = (long)login["data"]["user_id"];
        account.Token = (string)login["data"]["authorization"];
        account.TokenMayBeRetired = false;
        await Post("configs", null);
        await Planted(Post("land/unlock", new() { new("index", "1") }));
    }

    AccountJournal NewAccount()
    {
        var fresh = new AccountJournal { Device = who + "-" + Accounts.Count };
        Accounts.Add(fresh);
        return fresh;
    }

    async Task Planted(Task<JsonObject> unlock)
    {
        JsonObject reply;
        try
        {
            reply = await unlock;
        }
        catch when (resilient)
        {
            account.UnknownPlantings++;
            throw;
        }
        string code = Code(reply);
        if (code == "0")
            account.Plantings++;
        // after a crash the unlock may have been stored without its reply
        else if (code != "2008")
            Unexpected("land/unlock", code);
    }

    async Task<string> Confirmed()
    {
        string extra = "load-" + who + "-" + next++;
        bool stored = await client.ReportWorth(extra, account.Device, Latencies);
        Answered[at]++;
        if (stored)
            account.Reported.Add(extra);
        else if (resilient)
            // a video without its confirmation is not spent; the next round watches another
            throw new HttpRequestException("the worth report was not stored");
        return extra;
    }

    async Task RoundAsync()
    {
        string extra = await Confirmed();
        var water = await Post("land/water", FarmLoadClient.Ad(extra));
        string code = Code(water);
        if (code == "0")
            account.Spent.Add(extra);
        // water is refused once the plot is ripe; then harvest it
        else if (code != "2008")
            Unexpected("land/water", code);

        string harvestAd = await Confirmed();
        JsonObject harvest;
        try
        {
            harvest = await Post("land/claim", FarmLoadClient.Ad(harvestAd, new() { new("index", "1") }));
        }
        catch when (resilient)
        {
            account.UnknownHarvests++;
            account.UnknownPlantings++;
            throw;
        }
        code = Code(harvest);
        if (code == "0")
        {
            account.Harvests++;
            account.Plantings++;
            account.Spent.Add(harvestAd);
        }
        else if (code == "2005")
        {
            // the day's harvests are used up: go on as a new player
            account = NewAccount();
            await LogInAsync();
        }
        else if (code == "2002" && resilient)
        {
            // the unlock was in flight when a server died, and was not stored: unlock again
            await Planted(Post("land/unlock", new() { new("index", "1") }));
        }
        else if (code != "2004")
            Unexpected("land/claim", code);
    }
}
