using FarmGame.Util;
using Newtonsoft.Json.Linq;

namespace FarmGame.Legacy;

/// <summary>The general API's player: the login reply, the player id and the install attribution.</summary>
public sealed class ServerPlayerData
{
    public const string NONE = "NONE";
    public const string ORGANIC = "Organic";
    public const string NONORGANIC = "Non-organic";

    private JToken login;

    /// <summary>The login reply's data; setting it takes the player id from its "user_id" (0 without one).</summary>
    public JToken loginData
    {
        get => login;
        set
        {
            login = value;
            player_id = JsonTool.GetLong(value, "user_id", 0);
        }
    }

    public long player_id;
    public string organic = NONE;
    public string media_source = "";
    public string AppsFlyerOrganic = "";
    public string ServerOrganic = "";

    /// <summary>
    /// Records an attribution answer: type 1 is the attribution SDK's, others the server's. Once the SDK's is
    /// known, the player counts as non-organic only when it said exactly that, and the id is posted.
    /// </summary>
    public void SetOrganic(int type, string organicText, string source)
    {
        if (string.IsNullOrEmpty(organicText)) organicText = NONE;
        if (type == 1) AppsFlyerOrganic = organicText;
        else ServerOrganic = organicText;
        if (!string.IsNullOrEmpty(source)) media_source = source;
        if (!string.IsNullOrEmpty(AppsFlyerOrganic))
        {
            organic = AppsFlyerOrganic == NONORGANIC ? NONORGANIC : ORGANIC;
            APIManager.Instance?.PostFlyerID();
        }
    }

    /// <summary>Organic, unknown or empty.</summary>
    public bool IsOrganicLimitRate() => organic == ORGANIC || organic == NONE || string.IsNullOrEmpty(organic);
}
