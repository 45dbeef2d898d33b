using System.Reflection;
using Newtonsoft.Json.Linq;

namespace FarmGame.Util;

/// <summary>
/// Addresses and ids of outside services, as the build supplies them (the "services" section of the build
/// settings). This build talks to none of these services; the values only have the shapes the screens expect.
/// </summary>
public sealed class ServiceSettings
{
    public string GeneralBaseUrl { get; set; } = "";
    public string StoreUrl { get; set; } = "";
    public string PrivacyServiceUrl { get; set; } = "";
    public string PrivacyPolicyUrl { get; set; } = "";
    public string GdprPrivacyPolicyUrl { get; set; } = "";
    public string AppsFlyerDevKey { get; set; } = "";
    public string AppsFlyerIdPlaceholder { get; set; } = "";
    public string AppleId { get; set; } = "";
    public string OneSignalKey { get; set; } = "";
    public string BuglyAppId { get; set; } = "";
    public string MopubRewardUnits { get; set; } = "";
    public string MopubIntersUnits { get; set; } = "";
    public string MaxRewardUnits { get; set; } = "";
    public string MaxIntersUnits { get; set; } = "";
    public string IronsourceKey { get; set; } = "";
    public string CouponKey { get; set; } = "";
    public string AdjoeHashKey { get; set; } = "";

    /// <summary>
    /// The "services" section: each value by its property's name in any case; unknown names are left out and
    /// missing ones keep their default. Read by hand: the serializer's first use costs the first frame tens of
    /// milliseconds.
    /// </summary>
    public static ServiceSettings Read(JObject section)
    {
        var s = new ServiceSettings();
        foreach (var p in section.Properties())
        {
            var property = typeof(ServiceSettings).GetProperty(p.Name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (property?.PropertyType == typeof(string) && p.Value is JValue v) property.SetValue(s, (string)v);
        }
        return s;
    }
}
