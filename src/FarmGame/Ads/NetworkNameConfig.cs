namespace FarmGame.Ads;

/// <summary>The ad network's number, as the mediation library reports it, to the name the reports carry.</summary>
public static class NetworkNameConfig
{
    public const string Unknown = "NONE";

    public static readonly IReadOnlyDictionary<int, string> adinfo = new Dictionary<int, string>
    {
        [1] = "Facebook", [2] = "Admob", [3] = "Inmobi", [4] = "Flurry", [5] = "Applovin", [6] = "Mintegral",
        [7] = "Mopub", [8] = "TecentAd", [9] = "Chartboost", [10] = "Tapjoy", [11] = "Ironsource",
        // 12 is the engine maker's own network; the library reports it under this name
        [12] = "UnityAds",
        [13] = "Vungle", [14] = "Adcolony", [15] = "Pangle", [16] = "Ocean", [17] = "Oneway", [19] = "jinshan",
        [21] = "Appnext", [22] = "Baidu", [23] = "Nend", [24] = "Maio", [25] = "StartApp", [26] = "SuperAwesome",
        [28] = "KuaiShou", [29] = "Sigmob", [32] = "myTarget", [35] = "topon_NONE", [36] = "Ogury", [37] = "Fyber",
        [39] = "Huawei", [45] = "Kidoz", [66] = "TopOnAdx",
    };

    public static string GetNetworkNmae(int networkFirmId) =>
        adinfo.TryGetValue(networkFirmId, out var name) ? name : Unknown;
}
