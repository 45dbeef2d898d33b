/*
 * Builds the loading cover back to front, since later siblings are drawn over earlier ones: sky,
 * hills and title, then the progress bar, the login controls and the upgrade panel. Build then
 * puts a Loading component on an object of its own beside the cover and hands it the parts that
 * change while the game loads. GameScene.Build calls this for the first frame and passes the
 * result to BuildRest, which moves the cover and the Loading object to the end of the canvas again
 * once the farm is built.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Shell.LuaHost;
using FarmGame.UI;

namespace FarmGame.Shell;

/// <summary>The loading cover: the farm's title art, the progress bar with its label, the WeChat login button and the forced-upgrade panel.</summary>
public static class GameSceneLoading
{
    public const string DocLinksName = "LoginDocLinks";
    private static readonly Color Link = Palette.Highlight;

    /// <summary>"登录即表示同意《用户协议》和《隐私政策》" with the two titles as links to their panels.</summary>
    public static IEnumerable<UiRow> LoginDocLinks()
    {
        // The container row comes first and the others carry its name as their path prefix. Their
        // boxes are laid edge to edge around the container's centre: the prefix spans -280 to -70
        // and is right-aligned against the agreement link, which spans -70 to 110, and the privacy
        // link runs from 110 to 290. A longer text or another font size needs new offsets, because
        // nothing here measures the text.
        var row = DocLinksName;
        return new[]
        {
            UiRow.Node(row, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(640, 64)) with { With = go => go.AddComponent<LuaBehaviour>() },
            UiRow.Label(row + "/Prefix", "登录即表示同意", 30, Color.white, GameSceneArt.Center, new Vector2(-175, 0), new Vector2(210, 60)) with { Align = TextAnchor.MiddleRight },
            LinkRow(row + "/AgreementLink", "《用户协议》", new Vector2(20, 0)),
            UiRow.Label(row + "/And", "和", 30, Color.white, GameSceneArt.Center, new Vector2(110, 0), new Vector2(30, 60)),
            LinkRow(row + "/PrivacyLink", "《隐私政策》", new Vector2(200, 0)),
        };
    }

    /// <summary>
    /// The text itself is the button's graphic, so it has to accept raycasts to be clicked. No
    /// click handler is attached here.
    /// </summary>
    private static UiRow LinkRow(string path, string title, Vector2 pos) =>
        UiRow.Label(path, title, 30, Link, GameSceneArt.Center, pos, new Vector2(180, 60), true) with
        {
            Raycast = true,
            With = go => go.AddComponent<Button>().targetGraphic = go.GetComponent<Text>(),
        };

    public static Loading Build(RectTransform canvas)
    {
        var cover = new GameObject("LoadingPanel", canvas);
        cover.transform.Stretch();
        var c = cover.transform;
        cover.AddComponent<Image>().Set(Palette.Sky);
        // Lowering the top anchor to 0.55 keeps this stretched layer to the bottom 55% of the
        // cover, leaving the Sky colour above it.
        GameSceneArt.Fill("SkyLow", c, Palette.SkyLow).transform.anchorMax = new Vector2(1, 0.55f);
        // A radius of half the 220 side makes the square a disc. The outline Panel adds to round
        // shapes is removed here and on both hills.
        var sun = GameSceneArt.Panel("Sun", c, new Vector2(1f, 1f), new Vector2(-200, -260), new Vector2(220, 220), Palette.SunDisc, 110);
        sun.GetComponent<Image>().outlineWidth = 0;
        var hill1 = GameSceneArt.Panel("HillBack", c, new Vector2(0.2f, 0f), new Vector2(0, 620), new Vector2(1300, 700), Palette.GrassDark, 350);
        hill1.GetComponent<Image>().outlineWidth = 0;
        var hill2 = GameSceneArt.Panel("HillFront", c, new Vector2(0.8f, 0f), new Vector2(0, 420), new Vector2(1400, 760), Palette.Grass, 380);
        hill2.GetComponent<Image>().outlineWidth = 0;
        // Drawn after the hills, so it hides their lower parts up to 22% of the height. It shares
        // the front hill's colour, so the two merge without an edge.
        var ground = GameSceneArt.Fill("Ground", c, Palette.Grass);
        ground.transform.anchorMax = new Vector2(1, 0.22f);

        var sign = GameSceneArt.Panel("TitleBoard", c, new Vector2(0.5f, 1f), new Vector2(0, -560), new Vector2(780, 260), Palette.Wood, 48);
        var title = GameSceneArt.Label("Title", sign.transform, "九畦红田", 120, Color.white, GameSceneArt.Center, new Vector2(0, 10), new Vector2(760, 200), true);
        title.outline = Palette.WoodDark;
        GameSceneArt.Label("Slogan", c, "种红包 · 收金币 · 提现到微信", 44, Color.white, new Vector2(0.5f, 1f), new Vector2(0, -760), new Vector2(900, 70), true)
            .outline = Palette.GrassDark;

        // progress group
        var group = new GameObject("LoadProcess", c);
        group.transform.Place(new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(860, 160));
        var g = group.transform;
        var track = GameSceneArt.Panel("Track", g, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(820, 56), Palette.WoodDark, 28);
        track.GetComponent<Image>().outlineColor = Color.white;
        // The 800 by 40 bar inside the 820 by 56 track leaves a margin of 10 at each end and 8
        // above and below.
        var fillObj = new GameObject("Fill", track.transform);
        fillObj.transform.Place(GameSceneArt.Center, Vector2.Zero, new Vector2(800, 40));
        var fill = fillObj.AddComponent<Image>().Set(Palette.Orange, 20);
        // A filled image shows only the fillAmount share of itself, from 0 to 1, while its size
        // stays the same: 0.5 would show 400 of the 800 units. It starts empty to match the
        // "0.00%" label.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        // A child of the group and not of the bar, created after the track, so the number is drawn
        // over it.
        var percent = GameSceneArt.Label("Percent", g, "0.00%", 40, Color.white, GameSceneArt.Center, new Vector2(0, -10), new Vector2(300, 56), true);
        percent.outline = Palette.WoodDark;
        GameSceneArt.Label("Hint", g, "正在进入农场...", 36, Color.white, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(600, 50))
            .outline = Palette.GrassDark;

        var login = GameSceneArt.RoundButton("LoginBtn", c, "微信登录", new Vector2(0.5f, 0f), new Vector2(0, 360), new Vector2(640, 140), Palette.WeChatGreen);
        // The button overlaps the progress group's place near the bottom edge, so it starts
        // hidden.
        login.gameObject.SetActive(false);
        UiBuilder.Build(c, LoginDocLinks());
        // why the game asks for WeChat, above the button, after the player refused it
        var refused = GameSceneArt.Panel("WeChatRefused", c, new Vector2(0.5f, 0f), new Vector2(0, 560), new Vector2(940, 170), Palette.TipPlate, 40);
        refused.GetComponent<Image>().outlineWidth = 0;
        // The plate only informs, so it is taken out of raycasts and does not catch clicks.
        refused.GetComponent<Image>().raycastTarget = false;
        GameSceneArt.Label("Text", refused.transform, Loading.WeChatRefusedText, 36, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(900, 150), true);
        refused.SetActive(false);

        // forced upgrade
        var upgrade = GameSceneArt.Fill("ForceUpgradePanel", c, Palette.Shade);
        // The box hangs under the shade, so activating or hiding that one object switches the
        // whole panel. As the cover's last child it is drawn over the title, the bar and the login
        // button.
        var box = GameSceneArt.Panel("Box", upgrade.transform, GameSceneArt.Center, Vector2.Zero, new Vector2(860, 620), Palette.Cream, 48);
        var bx = box.transform;
        var head = GameSceneArt.Panel("Head", bx, new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(600, 120), Palette.Orange, 60);
        GameSceneArt.Label("Title", head.transform, "发现新版本", 56, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(600, 120), true);
        GameSceneArt.Label("Desc", bx, "农场升级啦！请更新到最新版本后继续游戏", 40, Palette.Ink, GameSceneArt.Center, new Vector2(0, 40), new Vector2(740, 200));
        var upgradeBtn = GameSceneArt.RoundButton("UpgradeBtn", bx, "立即更新", new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(520, 120), Palette.WeChatGreen);
        upgrade.SetActive(false);

        var loading = new GameObject("Loading", canvas).AddComponent<Loading>();
        loading.loadProcessImg = fill;
        // The group holds the track, the percentage and the hint, so one object shows or hides
        // them together.
        loading.loadProcessObj = group;
        loading.loadPanelObj = cover;
        loading.loadProcessTxt = percent;
        loading.loginBtn = login;
        loading.weChatRefusedObj = refused;
        loading.forceUpgradePanel = upgrade;
        loading.forceUpgradeBtn = upgradeBtn;
        // These two live on the cover itself, unlike Loading, so they depend on the cover being
        // active. CoverGame's Start is what launches the persistent notification.
        cover.AddComponent<LoadingController>();
        cover.AddComponent<CoverGame>();
        return loading;
    }
}
