using Newtonsoft.Json.Linq;

namespace FarmGame.NativeStage;

/// <summary>One impression of the stand-in: what its ad-information JSON says.</summary>
public sealed class AdImpression
{
    public string id = "";
    public int network_firm_id;
    public string network_placement_id = "";
    public string publisher_revenue = "";
    public int adsource_isheaderbidding = -1;
    public string reward_custom_data = "";
    public int creative;

    public string ToJson() => new JObject
    {
        ["id"] = id,
        ["network_firm_id"] = network_firm_id,
        ["network_placement_id"] = network_placement_id,
        ["publisher_revenue"] = publisher_revenue,
        ["adsource_isheaderbidding"] = adsource_isheaderbidding,
        ["reward_custom_data"] = reward_custom_data,
        ["currency"] = "CNY",
        ["network_type"] = "Network",
    }.ToString(Newtonsoft.Json.Formatting.None);
}
