using System.Text.Json.Nodes;

/// <summary>
/// One simulated player: guest login, configs, the first plot, then in a loop a worth report,
/// water, a worth report and a harvest; a player whose day's harvests are used up logs in as a
/// new guest. Every acknowledged write goes to the journal of its account. Resilient, a request
/// that gets no reply (the server died) counts as unknown, and the player carries on.
/// </summary>
sealed class LoadPlayer
{
    // plot 1: its yield is credited at planting, a harvest pays a bonus on top
    public const int PlotYield = 120, HarvestBonus = 12;

    readonly int who;
    readonly FarmLoadClient client;
    readonly bool resilient;
    AccountJournal account;
    long next;

    public List<double> Latencies { get; } = new List<double>(100_000);
    public List<AccountJournal> Accounts { get; } = new List<AccountJournal>();
    public long UnexpectedRefusals { get; private set; }
    public long Unanswered { get; private set; }

    public LoadPlayer(int who, FarmLoadClient client, bool resilient)
    {
        this.who = who;
        this.client = client;
        this.resilient = resilient;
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
                // the server is down or restarting
                await Task.Delay(50);
            }
        }
    }

    Task<JsonObject> Post(string path, List<KeyValuePair<string, string>> extras) => client.Post(path, extras, account.Token, account.Device, Latencies);

    static string Code(JsonObject reply) => reply["code"].ToString();

    void Unexpected() => UnexpectedRefusals++;

    async Task LogInAsync()
    {
        account ??= NewAccount();
        JsonObject login;
        try
        {
            login = await client.Post("user/guest", null, null, account.Device, Latencies);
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
            Unexpected();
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
            Unexpected();
    }

    async Task<string> Confirmed()
    {
        string extra = "load-" + who + "-" + next++;
        if (await client.ReportWorth(extra, account.Device, Latencies))
            account.Reported.Add(extra);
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
            Unexpected();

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
        else if (code != "2004")
            Unexpected();
    }
}
