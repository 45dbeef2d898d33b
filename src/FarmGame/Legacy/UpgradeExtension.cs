using FarmGame.Shell;
using FarmGame.Util;
using Newtonsoft.Json.Linq;

namespace FarmGame.Legacy;

/// <summary>What the general API's upgrade reply changes.</summary>
public static class UpgradeExtension
{
    /// <summary>
    /// "upgrade" 1: keep the server's "version" as the version code and its "url" as the upgrade address;
    /// 0: keep the address and run the start-up again; anything else (or none): nothing.
    /// </summary>
    public static void ParseUpgradeData(JToken data)
    {
        if (!JsonTool.ContainsKey(data, "upgrade")) return;
        var http = AppFacade.Instance.GetManager<HttpAPIManager>(ManagerName.HttpAPI);
        switch (JsonTool.GetInt(data, "upgrade", -1))
        {
            case 1:
                GameData.VersionCode = JsonTool.GetInt(data, "version", GameData.VersionCode);
                if (http != null) http.UpgradeWebURL = JsonTool.GetString(data, "url", "");
                break;
            case 0:
                if (http != null) http.UpgradeWebURL = JsonTool.GetString(data, "url", "");
                AppFacade.Instance.StartUp();
                break;
        }
    }
}
