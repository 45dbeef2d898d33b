using System.Globalization;
using FarmGame.Util;

namespace FarmGame.Legacy;

/// <summary>Build settings the screens and the general API read: service addresses and the ids of outside services.</summary>
public static class ConstantsTool
{
    public static bool IsTest { get; } = true;
    public static bool IsDebug { get; } = true;

    private static ServiceSettings Services => BuildSettings.Current.Services;

    /// <summary>The stored version code as text, or "1" when none is stored.</summary>
    public static string GetVersionCode()
    {
        var code = GameData.VersionCode;
        return code <= 0 ? "1" : code.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Base address of the general API server, ending in "/" (the game's own server unless one is set).</summary>
    public static string ServerURL
    {
        get
        {
            var settings = BuildSettings.Current;
            if (string.IsNullOrEmpty(settings.GameApiServerUrl)) BuildSettings.AwaitServers();
            return BuildSettings.Current.GameApiServerUrl;
        }
    }

    public static string GeneralBaseUrl => Services.GeneralBaseUrl;

    /// <summary>The store page; the argument is not used.</summary>
    public static string StoreIPAddress(bool isAppRate) => Services.StoreUrl;

    public static string PrivacyServiceUrl => Services.PrivacyServiceUrl;
    public static string PrivacyPolicyUrl => Services.PrivacyPolicyUrl;
    public static string GDPR_PrivacyPolicyUrl => Services.GdprPrivacyPolicyUrl;
    public static string AppsFlyerDevKey => Services.AppsFlyerDevKey;
    public static string AppleID => Services.AppleId;
    public static string OneSignalKey => Services.OneSignalKey;
    public static string BuglyAppId => Services.BuglyAppId;
    public static string MopubRewardUnits => Services.MopubRewardUnits;
    public static string MopubIntersUnits => Services.MopubIntersUnits;
    public static string MaxRewardUnits => Services.MaxRewardUnits;
    public static string MaxIntersUnits => Services.MaxIntersUnits;
    public static string IronsourceKey => Services.IronsourceKey;
    public static string KexaCouponKey => Services.CouponKey;
    public static string AdjoeHashKey => Services.AdjoeHashKey;
}
