using System.Numerics;
using Engine.Core;
using FarmGame.UI;
using static FarmGame.Invite.InviteScreens;

namespace FarmGame.Invite;

/// <summary>
/// The share panel: the share picture in small (its avatar and QR code at their places in the full-size picture),
/// the large QR code, or the link; the four channels, the share button and the hint after saving.
/// </summary>
public static class InviteScreensShare
{
    public const string PanelName = "InviteSharePanel";
    private const string C = PanelName + "/Content";
    private const string Tips = PanelName + "/Tips";
    /// <summary>The small picture shows the 1080 × 1920 one at this scale.</summary>
    public const float PreviewScale = 0.42f;

    private static readonly Vector2 PreviewAt = new(0, -545);

    public static IEnumerable<UiRow> Rows()
    {
        foreach (var row in Frame(PanelName, "Content", "邀请好友", new Vector2(1000, 1420), "Content/btn_cancel")) yield return row;
        // the picture in small: a 1080 x 1920 box scaled down, so the avatar and the QR code sit where they sit in the picture
        yield return UiRow.Picture(C + "/share_img", null, Top, PreviewAt, new Vector2(InviteScreensArt.ShareWidth, InviteScreensArt.ShareHeight)) with { Scale = PreviewScale };
        yield return UiRow.Picture(C + "/share_img/avatar", InviteScreensArt.DefaultAvatar, Mid, InviteScreensArt.AvatarAt, InviteScreensArt.AvatarSize);
        yield return UiRow.Picture(C + "/share_img/qrcode", null, Mid, InviteScreensArt.QrAt, InviteScreensArt.QrSize);
        foreach (var line in SharePoster.Lines) yield return SharePoster.Row(C + "/share_img", line);

        yield return UiRow.Panel(C + "/share_qrcode", Top, PreviewAt, new Vector2(640, 640), Color.white, 30) with { Outline = Palette.Sand };
        yield return UiRow.Picture(C + "/share_qrcode/image", null, Mid, Vector2.Zero, new Vector2(560, 560));
        yield return UiRow.Label(C + "/share_qrcode/Hint", "好友扫码即可加入", 32, Palette.Ink, FarmScreensArt.Bottom, new Vector2(0, -40), new Vector2(600, 50));

        yield return UiRow.Panel(C + "/share_url", Top, PreviewAt, new Vector2(900, 420), Palette.Paper, 30) with { Outline = Palette.Wood };
        yield return UiRow.Label(C + "/share_url/Caption", "我的邀请链接", 38, Palette.Ink, Top, new Vector2(0, -55), new Vector2(840, 60), true);
        yield return UiRow.Label(C + "/share_url/text_url", "", 34, Palette.PacketDark, Top, new Vector2(0, -170), new Vector2(840, 150));
        yield return Button(C + "/share_url/btn_copy", "复制", FarmScreensArt.Bottom, new Vector2(0, 80), new Vector2(320, 100), Palette.Water);

        string[] names = { "微信好友", "朋友圈", "保存二维码", "复制链接" };
        for (var i = 0; i < 4; i++)
            yield return SpriteButton(C + "/btn_" + i, names[i], Top, new Vector2(-360 + 240 * i, -1040), new Vector2(210, 118), 34);
        yield return Button(C + "/btn_share", InviteSharePanel.btnstrs[0], Top, new Vector2(0, -1195), new Vector2(640, 130), Palette.PacketRed);
        yield return UiRow.Label(C + "/Note", "好友看视频，你得提成金", 32, Palette.Ink, Top, new Vector2(0, -1320), new Vector2(900, 50));

        // the hint after saving a picture: where it went, and on to WeChat or QQ
        yield return UiRow.Fill(Tips, Palette.Shade);
        yield return UiRow.Panel(Tips + "/Content", Mid, Vector2.Zero, new Vector2(840, 620), Palette.Cream, 44);
        yield return UiRow.Label(Tips + "/Content/text_tip", InviteSharePanel.SavedTip, 34, Palette.Ink, Top, new Vector2(0, -200), new Vector2(760, 260));
        yield return Button(Tips + "/Content/btn_wx", "去微信", FarmScreensArt.Bottom, new Vector2(-190, 100), new Vector2(320, 110), Palette.WeChatGreen);
        yield return Button(Tips + "/Content/btn_qq", "去QQ", FarmScreensArt.Bottom, new Vector2(190, 100), new Vector2(320, 110), Palette.Water);
        yield return UiRow.Close(Tips + "/Content/btn_close");
    }

    public static InviteSharePanel Build(RectTransform parent)
    {
        var tree = UiBuilder.Build(parent, Rows());
        var panel = Attach<InviteSharePanel>(tree, "Content");
        panel.paintShareTexture = InviteScreensArt.ShareBackground;
        panel.selectSpr = InviteScreensArt.ChannelSelected();
        panel.disSelectSpr = InviteScreensArt.ChannelNormal();
        return panel;
    }
}
