using System.Text;
using Engine.Core;
using Engine.UI;
using Engine.Web;
using FarmGame.Ads;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.NativeStage;
using FarmGame.Reporting;
using FarmGame.Tests.FarmClient;
using FarmGame.UI;

namespace FarmGame.Tests.Ads;

/// <summary>
/// The farm client fixture with the real bridge path: a scripted library behind the three entry points, the
/// "_KxLibraryStage_" receiver, the SDK manager's subscriptions, the ad manager, the facade and a tip line.
/// Admin reports go to the same fake transport as farm requests.
/// </summary>
public sealed class AdFixture : IDisposable
{
    public const string AdminUrl = "http://admin.test/";
    public const string Tag = "tag-7f3a";

    /// <summary>The receiver of library messages, without loading a scene on its first frame.</summary>
    public sealed class StageApp : KxApplication
    {
        protected override void OnApplicationStart() { }
    }

    public FarmClientFixture Farm { get; }
    public ScriptedNativeLibrary Native { get; } = new();
    public FarmAdManager Ads { get; }
    public CommonTip Tip { get; }

    public AdFixture()
    {
        Farm = new FarmClientFixture();
        KxUtils.ResetState();
        KxApplication.s_instance = null;
        KxLibraryStage.Current = Native;
        FarmAdManager.ResetState();
        AdminService.ATTRIBUTION_BASE_URL = AdminUrl;
        Native.Answers[KxUtils.ACTION_RETSTR_HAS_REWARDED] = "Y";
        Native.Answers[KxUtils.ACTION_RETSTR_IS_INTER_READY] = "Y";
        Native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR] = Tag;

        new GameObject("Stage").AddComponent<StageApp>();
        new GameObject("SDKManager").AddComponent<SDKManager>();
        Ads = new GameObject("FarmAdManager").AddComponent<FarmAdManager>();
        new GameObject("KLuaFunction").AddComponent<KLuaFunction>();
        var tipObj = new GameObject("Tip");
        Tip = tipObj.AddComponent<CommonTip>();
        Tip.tipBgImg = tipObj.AddComponent<Image>();
        Tip.tipTxt = new GameObject("TipTxt", tipObj.transform).AddComponent<Text>();
        Farm.Host.Step(1);
    }

    /// <summary>Analytics events in the order the library received them.</summary>
    public List<string> Events => Native.Calls.Where(c => c.action == KxUtils.ACTION_RANGERS_SEND_EVENT).Select(c => c.param).ToList();

    public int RewardPlays => Native.Calls.Count(c => c.action == KxUtils.ACTION_VOID_PLAY_REWARD);

    /// <summary>Sends a library message through the real string path and runs the frame that delivers it.</summary>
    public void Send(int action, string value, int tag = 1)
    {
        Native.Send(tag, value, action);
        Farm.Host.Step(1);
    }

    /// <summary>A watched video: start, reward, close with this information, and the worth report answered.</summary>
    public void Watch(string info)
    {
        Send(KxUtils.ACTION_VOID_CALLBACK_VIDEO_START, info);
        Send(KxUtils.ACTION_VOID_CALLBACK_VIDEO_REWARD, info);
        Close(info);
    }

    /// <summary>The close message, then frames until the worth report it sends has its reply (the reward waits for it).</summary>
    public void Close(string info)
    {
        Send(KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE, info);
        Farm.Host.RunUntil(() => WebRequest.InFlight == 0, 1f);
        Farm.Host.Step(1);
    }

    /// <summary>Runs frames until the fake transport has seen no new request for a few frames.</summary>
    public void Settle()
    {
        for (var i = 0; i < 10; i++)
        {
            var n = Farm.Transport.Sent.Count;
            Farm.Host.RunUntil(() => false, 0.2f);
            if (n == Farm.Transport.Sent.Count && i > 1) return;
        }
    }

    public List<Dictionary<string, string>> AdminReports(string path) =>
        Farm.Transport.Sent.Where(m => m.Url == AdminUrl + path).Select(m => Form(m)).ToList();

    public List<WebMessage> FarmRequests(string path) =>
        Farm.Transport.Sent.Where(m => m.Url.StartsWith(FarmClientFixture.BaseUrl + path, StringComparison.Ordinal)).ToList();

    public static Dictionary<string, string> Form(WebMessage m)
    {
        var d = new Dictionary<string, string>();
        foreach (var pair in Encoding.UTF8.GetString(m.Body).Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            d[Uri.UnescapeDataString(kv[0].Replace('+', ' '))] = kv.Length > 1 ? Uri.UnescapeDataString(kv[1].Replace('+', ' ')) : "";
        }
        return d;
    }

    public static string Info(int firm = 15, string placement = "945123456", string revenue = "0.0123", string id = "imp-1",
        string custom = Tag, int headerBidding = 0) =>
        "{\"id\":\"" + id + "\",\"network_firm_id\":" + firm + ",\"network_placement_id\":\"" + placement +
        "\",\"publisher_revenue\":\"" + revenue + "\",\"adsource_isheaderbidding\":" + headerBidding +
        ",\"reward_custom_data\":\"" + custom + "\"}";

    public void Dispose()
    {
        FarmAdManager.ResetState();
        KxLibraryStage.Current = null;
        KxUtils.ResetState();
        KxApplication.s_instance = null;
        AdminService.ATTRIBUTION_BASE_URL = null;
        Farm.Dispose();
    }
}
