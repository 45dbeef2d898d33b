namespace FarmServer.GameApi;

/// <summary>Keys and rules of the general API (the "gameApi" section of the settings).</summary>
public sealed class GameApiOptions
{
    /// <summary>Key appended to every signature; the game's build settings hold the same value.</summary>
    public string AuthKey { get; set; } = "";
    /// <summary>Accepted distance between a request's timestamp and the server's clock.</summary>
    public int TimestampWindowSeconds { get; set; } = 300;
    /// <summary>When set, every request is answered with code 1 (maintenance).</summary>
    public bool Maintenance { get; set; }
    /// <summary>The version code the upgrade check names.</summary>
    public int LatestVersion { get; set; } = 1;
    /// <summary>When set, the upgrade check asks clients to upgrade before going on ("upgrade" 0).</summary>
    public bool ForceUpgrade { get; set; }
    public string UpgradeUrl { get; set; } = "https://example.invalid/farm/download";
    /// <summary>Chips of the daily login reward.</summary>
    public int LoginRewardChips { get; set; } = 100;
    /// <summary>Minutes a phone code stays valid.</summary>
    public int PhoneCodeMinutes { get; set; } = 10;
    /// <summary>Wrong codes a day after which the account's phone codes are void until the next day.</summary>
    public int PhoneCodeAttempts { get; set; } = 5;
    /// <summary>Phone codes an account may ask for in a day.</summary>
    public int PhoneCodesPerDay { get; set; } = 5;
    /// <summary>Seconds between two phone codes of one account.</summary>
    public int PhoneCodeSecondsApart { get; set; } = 60;
    /// <summary>Password tries for one e-mail before each further one waits (1 s, then twice as long each time).</summary>
    public int PasswordFreeTries { get; set; } = 5;
    /// <summary>Password tries from one client address (any e-mails) before each further one waits; many players may share one.</summary>
    public int AddressFreeTries { get; set; } = 50;
    /// <summary>The longest wait between two password tries.</summary>
    public int MaxGuessDelaySeconds { get; set; } = 900;
    /// <summary>Minutes after which a cash-out counts as paid.</summary>
    public int CashPayoutMinutes { get; set; } = 5;
}
