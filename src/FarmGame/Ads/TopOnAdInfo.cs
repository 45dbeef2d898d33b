using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.Ads;

/// <summary>One ad impression as the mediation library describes it; missing keys keep the defaults.</summary>
public sealed class TopOnAdInfo
{
    public string id = "";
    public int adsource_isheaderbidding = -1;
    public string network_placement_id = "";
    public string publisher_revenue = "";
    public int network_firm_id;
    public string reward_custom_data = "";

    /// <summary>The network's name for the reports.</summary>
    public string NetworkName => NetworkNameConfig.GetNetworkNmae(network_firm_id);

    /// <summary>Reads the ad-information JSON; null when the text is not one JSON object.</summary>
    public static TopOnAdInfo Parse(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        JObject obj;
        try
        {
            // revenue may arrive as a JSON number; reading floats as decimal keeps its digits as written
            using var reader = new JsonTextReader(new StringReader(value))
            {
                FloatParseHandling = FloatParseHandling.Decimal,
                DateParseHandling = DateParseHandling.None,
            };
            obj = JToken.ReadFrom(reader) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
        if (obj == null) return null;
        var info = new TopOnAdInfo();
        info.id = Text(obj["id"]) ?? info.id;
        info.adsource_isheaderbidding = Int(obj["adsource_isheaderbidding"], info.adsource_isheaderbidding);
        info.network_placement_id = Text(obj["network_placement_id"]) ?? info.network_placement_id;
        info.publisher_revenue = Text(obj["publisher_revenue"]) ?? info.publisher_revenue;
        info.network_firm_id = Int(obj["network_firm_id"], info.network_firm_id);
        info.reward_custom_data = Text(obj["reward_custom_data"]) ?? info.reward_custom_data;
        return info;
    }

    private static string Text(JToken token) =>
        token is JValue { Value: not null } v ? Convert.ToString(v.Value, CultureInfo.InvariantCulture) : null;

    private static int Int(JToken token, int fallback)
    {
        var text = Text(token);
        if (text == null) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        // a whole number written as 15.0
        return decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == decimal.Truncate(d)
            && d >= int.MinValue && d <= int.MaxValue ? (int)d : fallback;
    }
}
