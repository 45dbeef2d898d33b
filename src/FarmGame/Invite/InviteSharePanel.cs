using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.FarmClient;
using FarmGame.Login;
using FarmGame.Native;
using FarmGame.UI;

namespace FarmGame.Invite;

/// <summary>
/// The invitation share panel: the player's link as a share picture with the QR code, a large QR code, or the link
/// itself, and four ways to spread it — a picture to a WeChat chat or to Moments (saved to the gallery, then sent
/// from WeChat or QQ), the QR code saved to the gallery, or the link copied.
/// </summary>
public class InviteSharePanel : UIBase
{
    public static InviteSharePanel instance;

    public static readonly string[] btnstrs = { "分享好友", "发朋友圈", "保存二维码", "复制链接" };

    public const int QrSize = 256;
    public const int ClickSound = 7;
    public const string SavedTip = "图片已保存到相册，打开微信或QQ发给好友吧";

    /// <summary>The shared picture's background, 1080 × 1920; painted on first use when the scene left it to <see cref="paintShareTexture"/>.</summary>
    public Texture2D shareTexture;
    public Func<Texture2D> paintShareTexture;
    public Sprite selectSpr;
    public Sprite disSelectSpr;
    public Button btn_share;
    public Image avatar;
    public Image qrcode;
    public List<Button> btnList = new();
    public RectTransform tipspanel;
    public int isRefreshed;
    public Button backBtn;
    public int curIndex;

    private Image shareImg;
    private Image shareQrcode;
    private Text urlText;
    private Text tipText;
    /// <summary>The link the QR code and the link text show now.</summary>
    private string shownUrl;

    /// <summary>The picture saved last (gallery path), for the hint and the tests.</summary>
    public string LastSavedPath { get; private set; }

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        btn_share = t.Find("Content/btn_share")?.gameObject.GetComponent<Button>();
        avatar = t.Find("Content/share_img/avatar")?.gameObject.GetComponent<Image>();
        qrcode = t.Find("Content/share_img/qrcode")?.gameObject.GetComponent<Image>();
        shareImg = t.Find("Content/share_img")?.gameObject.GetComponent<Image>();
        shareQrcode = t.Find("Content/share_qrcode/image")?.gameObject.GetComponent<Image>();
        urlText = t.Find("Content/share_url/text_url")?.gameObject.GetComponent<Text>();
        tipspanel = t.Find("Tips");
        tipText = t.Find("Tips/Content/text_tip")?.gameObject.GetComponent<Text>();
        backBtn = t.Find("Content/btn_cancel")?.gameObject.GetComponent<Button>();
        btnList.Clear();
        for (var i = 0; i < 4; i++)
        {
            var button = t.Find("Content/btn_" + i)?.gameObject.GetComponent<Button>();
            btnList.Add(button);
            var index = i;
            UITool.BindClick(button, () => OnClickChanel(index));
        }
        UITool.SetActive(tipspanel, false);
        UITool.BindClick(t.Find("Tips/Content/btn_close"), OnClickTipsClose);
        UITool.BindClick(t.Find("Tips/Content/btn_wx"), () => OnClickTipsChanel(true));
        UITool.BindClick(t.Find("Tips/Content/btn_qq"), () => OnClickTipsChanel(false));
        UITool.BindClick(backBtn, () => Hide(true));
        UITool.BindClick(btn_share, OnClickShare);
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // a torn-down scene must not keep steering through its old instance
        if (instance == this) instance = null;
    }

    /// <summary>Shows the panel (the Lua facade's way in).</summary>
    public void OpenPanel() => Show(null, true);

    /// <summary>Fills the panel from the invitation info: once, and again whenever the link has changed.</summary>
    public void RefreshPanel()
    {
        var url = WebTest.instance?.inviteInfoBean?.custom_invite?.invite_url;
        if (isRefreshed == 1 && url == shownUrl) return;
        if (!Fill(url)) return;
        UITool.BindClick(transform.Find("Content/share_url/btn_copy"), () =>
        {
            KLuaFunction.PlayAudio(ClickSound);
            KLuaFunction.CopySomething(shownUrl ?? "");
        });
        isRefreshed = 1;
    }

    public override void OnShow(object data)
    {
        base.OnShow(data);
        // the 1080 x 1920 background is painted when the panel is first seen, not at login
        PrepareBackground();
        UITool.SetActive(tipspanel, false);
        Fill(WebTest.instance?.inviteInfoBean?.custom_invite?.invite_url);
        if (isRefreshed != 1) RefreshPanel();
    }

    /// <summary>The QR code of the rewritten link in both QR images, the link as received in the link text, channel 0.</summary>
    private bool Fill(string url)
    {
        if (url == null) return false;
        if (url != shownUrl || qrcode?.sprite == null)
        {
            var tex = UITool.GetQRCode2D(WeChatThings.ChangeUrl(url), QrSize, QrSize);
            var sprite = Sprite.Create(tex, "qrcode");
            if (qrcode != null) qrcode.sprite = sprite;
            if (shareQrcode != null) shareQrcode.sprite = sprite;
            shownUrl = url;
        }
        if (urlText != null) urlText.text = url;
        WritePreviewLines();
        curIndex = 0;
        UpdateBtnByIndex();
        return true;
    }

    private void PrepareBackground()
    {
        if (shareTexture == null && paintShareTexture != null) shareTexture = paintShareTexture();
        if (shareImg != null && shareImg.sprite == null && shareTexture != null) shareImg.sprite = Sprite.Create(shareTexture, "share_bg");
    }

    /// <summary>The player's WeChat avatar, once downloaded, cut round for the picture's disc.</summary>
    public void ChangeIcon(Sprite theSprite)
    {
        if (avatar == null) return;
        avatar.sprite = theSprite == null ? null : Sprite.Create(UITool.CutRound(UITool.CopySprie2Texture(theSprite)), "avatar_round");
    }

    private static string Nickname => WebTest.instance?.wxInfoBean?.nickname;
    private static string InviteCode => WebTest.instance?.inviteInfoBean?.custom_invite?.invite_code;

    /// <summary>The picture's lines over the preview, as <see cref="SharePoster.Write"/> draws them into the saved one.</summary>
    private void WritePreviewLines()
    {
        foreach (var line in SharePoster.Lines)
            UITool.SetText(transform, "Content/share_img/" + line.Name, SharePoster.TextOf(line, Nickname, InviteCode));
    }

    public void OnClickChanel(int index)
    {
        KLuaFunction.PlayAudio(ClickSound);
        if (index == curIndex) return;
        curIndex = index;
        UpdateBtnByIndex();
    }

    public void UpdateBtnByIndex()
    {
        for (var i = 0; i < btnList.Count; i++)
        {
            var button = btnList[i];
            if (button == null) continue;
            var selected = i == curIndex;
            var img = button.gameObject.GetComponent<Image>();
            if (img != null)
            {
                img.sprite = selected ? selectSpr : disSelectSpr;
                img.SetNativeSize();
            }
            if (button.transform.childCount > 0)
                button.transform.GetChild(0).localScale = selected ? Vector3.One : new Vector3(0.8f, 0.8f, 0.8f);
        }
        var label = btn_share?.transform.Find("Text")?.gameObject.GetComponent<Text>();
        if (label != null && curIndex >= 0 && curIndex < btnstrs.Length) label.text = btnstrs[curIndex];
        UITool.SetActive(transform.Find("Content/share_img"), curIndex is 0 or 1);
        UITool.SetActive(transform.Find("Content/share_qrcode"), curIndex == 2);
        UITool.SetActive(transform.Find("Content/share_url"), curIndex == 3);
    }

    public void OnClickShare()
    {
        KLuaFunction.PlayAudio(ClickSound);
        switch (curIndex)
        {
            case 0:
            case 1:
                SaveImage2Local();
                break;
            case 2:
                if (!ShareTool.IsFilePermission() || qrcode?.sprite == null) return;
                ShowSaved(UITool.SaveTexture2Local(UITool.CopySprie2Texture(qrcode.sprite), "qrcode"));
                break;
            case 3:
                KLuaFunction.CopySomething(shownUrl ?? "");
                CommonTip.instance?.StartShowTip("链接已复制", false);
                break;
        }
    }

    /// <summary>The share picture saved to the gallery, then the hint.</summary>
    public void SaveImage2Local()
    {
        if (!ShareTool.IsFilePermission()) return;
        var picture = ComposePicture();
        if (picture != null) ShowSaved(UITool.SaveTexture2Local(picture, "share"));
    }

    /// <summary>The share picture written to the data folder and sent to WeChat.</summary>
    public void ShareImage2Wx(int scene)
    {
        var picture = ComposePicture();
        if (picture == null) return;
        var path = UITool.WriteShareImage(picture);
        InviteController.Instance?.SendImageInvite2Wx(scene, path);
    }

    /// <summary>
    /// The background with the round avatar, the code made at the picture's own size (every module whole pixels, not
    /// the panel's code scaled) and the picture's lines; null before the link is known.
    /// </summary>
    private Texture2D ComposePicture()
    {
        if (shownUrl == null || qrcode == null) return null;
        PrepareBackground();
        if (shareTexture == null) return null;
        var (avatarTex, avatarPos) = AvatarPiece();
        var size = qrcode.transform.rect;
        var qr = UITool.GetQRCode2D(WeChatThings.ChangeUrl(shownUrl), (int)size.width, (int)size.height);
        var picture = UITool.CreateShareImage(shareTexture, avatarTex, avatarPos, qr, qrcode.transform.anchoredPosition);
        SharePoster.Write(picture, Nickname, InviteCode);
        return picture;
    }

    public void SetUrl2ClipText() => ShareTool.SetClipText(InviteController.Instance?.GetInviteUrl() ?? "");

    private (Texture2D, Vector2) AvatarPiece()
    {
        if (avatar?.sprite == null) return (null, Vector2.Zero);
        var size = avatar.transform.rect;
        var tex = UITool.ScaleTexture(UITool.CopySprie2Texture(avatar.sprite), Math.Max(1, (int)size.width), Math.Max(1, (int)size.height));
        return (tex, avatar.transform.anchoredPosition);
    }

    private void ShowSaved(string path)
    {
        if (path != null) LastSavedPath = path;
        if (tipText != null) tipText.text = path == null ? "保存失败，请检查相册文件夹" : SavedTip + "\n" + path;
        UITool.SetActive(tipspanel, true);
    }

    public void OnClickTipsChanel(bool iswx)
    {
        KLuaFunction.PlayAudio(ClickSound);
        if (iswx) ShareTool.OpenWx();
        else ShareTool.OpenQQ();
    }

    public void OnClickTipsClose() => UITool.SetActive(tipspanel, false);
}
