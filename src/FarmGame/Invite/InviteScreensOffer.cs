using System.Numerics;
using Engine.Core;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.Invite;

/// <summary>The question over the loading cover when the clipboard holds a friend's invitation code: accept it, or not.</summary>
public static class InviteScreensOffer
{
    public const string PanelName = "InviteCodePanel";
    private const string Box = PanelName + "/Box";

    public const string Note = "接受后你们就成了赚友。只有第一次登录时可以接受邀请。";

    public static IEnumerable<UiRow> Rows() => UiRow.Popup(PanelName, "好友邀请", new Vector2(860, 640), lua: false).Concat(new[]
    {
        UiRow.Label(Box + "/Question", "", 42, Palette.Ink, GameSceneArt.Center, new Vector2(0, 95), new Vector2(760, 130), true),
        UiRow.Label(Box + "/Note", Note, 30, Palette.Wood, GameSceneArt.Center, new Vector2(0, -20), new Vector2(760, 90)),
        UiRow.Button(Box + "/AcceptBtn", "接受", FarmScreensArt.Bottom, new Vector2(175, 110), new Vector2(320, 120), Palette.WeChatGreen),
        UiRow.Button(Box + "/DeclineBtn", "不用了", FarmScreensArt.Bottom, new Vector2(-175, 110), new Vector2(320, 120), Palette.Grey),
    });

    /// <summary>The question, hidden; accepting sends the code with the login, declining or closing sends none.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var tree = UiBuilder.Build(canvas, Rows());
        var root = tree.Root;
        var offer = new GameObject("InviteCodeOffer", canvas).AddComponent<InviteCodeOffer>();
        offer.panel = root;
        offer.questionTxt = tree.Text(Box + "/Question");
        tree.Button(Box + "/AcceptBtn").onClick.AddListener(() => offer.Answer(true));
        foreach (var no in new[] { "/DeclineBtn", "/CloseBtn" })
            tree.Button(Box + no).onClick.AddListener(() => offer.Answer(false));
        return root;
    }
}
