/*
 * Describes two text pop-ups as UI rows and builds them under one common holder. Rows joins the
 * holder with the rows of both documents, Doc gives each document the same layout, and Build
 * passes the whole list to UiBuilder and returns the root object.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.Settings;

/// <summary>
/// The user agreement and the privacy policy, opened from the login screen and from the settings. They sit above the
/// loading cover, under the holder "DocPanels" (always shown, so the Lua screen finds the hidden panels through it).
/// </summary>
public static class FarmScreensDocs
{
    public const string RootName = "DocPanels";
    public const string AgreementPanel = "AgreementPanel";
    public const string PrivacyPanel = "PrivacyPanel";

    /// <summary>
    /// The numbered points are one string shown by one label, so the line breaks here are the only
    /// paragraph marks, and longer text has to fit the label's fixed size.
    /// </summary>
    public const string AgreementText =
        "欢迎来到九畦红田。开始游戏即表示你同意以下约定：\n" +
        "1. 九畦红田是一款休闲农场游戏。红包币是游戏里的积分，只在游戏中使用，或按提现页面写明的条件兑换。\n" +
        "2. 观看视频广告可以得到浇水加速、施肥增产等奖励；广告在倒计时结束前关闭，不会得到奖励。\n" +
        "3. 请不要使用外挂、脚本或多个账号刷取奖励。发现作弊的账号，我们会限制它的奖励和提现。\n" +
        "4. 偷菜是游戏里的玩法，偷走和被偷的都只是游戏里的红包币。\n" +
        "5. 玩法和奖励规则可能随版本调整，调整会在游戏中说明。\n" +
        "6. 有问题或建议，欢迎在设置里点“联系我们”给我们写信。";

    public const string PrivacyText =
        "我们重视你的隐私，只收集让游戏运行所需的信息：\n" +
        "1. 设备标识、系统版本和语言：用来登录、保存游戏进度和防止作弊。\n" +
        "2. 微信昵称和头像：只在你同意微信授权后读取，用来在农场里显示你。\n" +
        "3. 游戏记录：作物、红包币、订单和观看广告的次数，保存在我们的服务器上。\n" +
        "4. 广告由广告平台提供，它们按各自的隐私政策处理展示广告所需的信息。\n" +
        "5. 我们不会出售你的个人信息。\n" +
        "6. 你可以在设置中退出登录；需要删除账号数据时，请在设置里点“联系我们”。";

    /// <summary>
    /// The holder comes first because the paths of both panels lie below it.
    /// </summary>
    public static IEnumerable<UiRow> Rows() =>
        new[] { UiRow.Holder(RootName) }
            .Concat(Doc(AgreementPanel, "用户协议", AgreementText))
            .Concat(Doc(PrivacyPanel, "隐私政策", PrivacyText));

    private static IEnumerable<UiRow> Doc(string name, string title, string text)
    {
        // For the agreement this gives "DocPanels/AgreementPanel", and its text ends up at
        // "DocPanels/AgreementPanel/Box/Page/BodyTxt". Renaming a constant moves every path below
        // it.
        var path = RootName + "/" + name;
        // The page and the button are placed under the pop-up's "/Box". The 780 x 1040 label,
        // centred in the 840 x 1100 page, leaves a margin of 30 on each side.
        return UiRow.Popup(path, title, new Vector2(940, 1440)).Concat(new[]
        {
            UiRow.Panel(path + "/Box/Page", FarmScreensArt.Top, new Vector2(0, -700), new Vector2(840, 1100), Palette.Paper, 30) with { Outline = Palette.Wood, Raycast = false },
            UiRow.Label(path + "/Box/Page/BodyTxt", text, 40, Palette.Ink, GameSceneArt.Center, Vector2.Zero, new Vector2(780, 1040)) with { Align = TextAnchor.UpperLeft },
            UiRow.Button(path + "/Box/OkBtn", "我知道了", FarmScreensArt.Bottom, new Vector2(0, 110), new Vector2(460, 120), Palette.Orange),
        });
    }

    public static GameObject Build(RectTransform canvas) => UiBuilder.Build(canvas, Rows()).Root;
}
