using System.Globalization;
using System.Security.Cryptography;

namespace FarmGame.NativeStage;

/// <summary>
/// The ad side of the desktop stand-in: rewarded videos and interstitials shown as an in-window overlay that
/// sends start, reward, click and close messages with ad-information JSON, the way the mediation library does.
/// </summary>
public static class AdStage
{
    // callback codes of the library's contract
    public const int VideoStart = 103, VideoClose = 104, VideoReward = 105, InterStart = 108, InterEnd = 109, AdClick = 138;

    /// <summary>The tag a rewarded video's messages carry; interstitials carry 3.</summary>
    public const int RewardTag = 1, InterTag = 3;

    /// <summary>
    /// Seconds a rewarded video runs before its reward (0: rewarded at once, as tests want). Long enough that no player
    /// watches the eight in a minute the farm server takes for a cheat.
    /// </summary>
    public static float RewardSeconds = 8f;

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public static float InterSeconds = 3f;

    /// <summary>The last text handed out as the ad tag; the next rewarded video carries it as its custom data.</summary>
    public static string LastRandomStr { get; private set; } = "";

    /// <summary>Picks the impression of the next ad; replaceable so a test can fix network and revenue.</summary>
    public static Func<AdImpression> NextImpression = RandomImpression;

    private static readonly (int firm, string placementPrefix, string[] revenues)[] Networks =
    {
        (15, "945", new[] { "0.0123", "0.0086", "0.0241" }),
        (28, "5066", new[] { "2.5E-05", "0.0047", "1.5E-04" }),
        (8, "7051", new[] { "0.0102", "0.0065" }),
        (22, "7724", new[] { "0.0031" }),
        (35, "b5f1", new[] { "0.0008" }),
    };

    /// <summary>A fresh random tag for the next rewarded ad (action 126).</summary>
    public static string NextRandomStr()
    {
        LastRandomStr = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        return LastRandomStr;
    }

    /// <summary>Shows a rewarded video (action 102).</summary>
    public static void PlayRewardVideo(string tips)
    {
        var impression = NextImpression();
        impression.reward_custom_data = LastRandomStr;
        AdVideoOverlay.Open(impression, rewarded: true, RewardSeconds);
    }

    /// <summary>Shows an interstitial (action 107).</summary>
    public static void PlayInterAd()
    {
        var impression = NextImpression();
        impression.reward_custom_data = "";
        AdVideoOverlay.Open(impression, rewarded: false, InterSeconds);
    }

    public static AdImpression RandomImpression()
    {
        var n = Networks[RandomNumberGenerator.GetInt32(Networks.Length)];
        return new AdImpression
        {
            id = Guid.NewGuid().ToString("N"),
            network_firm_id = n.firm,
            network_placement_id = n.placementPrefix + RandomNumberGenerator.GetInt32(100000, 999999).ToString(CultureInfo.InvariantCulture),
            publisher_revenue = n.revenues[RandomNumberGenerator.GetInt32(n.revenues.Length)],
            adsource_isheaderbidding = RandomNumberGenerator.GetInt32(2),
            creative = RandomNumberGenerator.GetInt32(AdCreative.All.Length),
        };
    }
}
