using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.NativeStage;

/// <summary>
/// The stand-in's full-window advert. A rewarded video counts down to its reward and can be closed early
/// (no reward: the close counts from its press); an interstitial can be closed at any time. Start, reward, click and close go back as the
/// library's callback messages.
/// </summary>
public sealed class AdVideoOverlay : MonoBehaviour
{
    public const string CanvasName = "NativeAdCanvas";
    public const string OverlayName = "AdVideoOverlay";

    /// <summary>Above the game's panels and the stand-in's other dialogs.</summary>
    public const int SortingOrder = 500;

    public const string AdBadgeText = "广告";
    public const string RewardedText = "已获得奖励";
    public const string InterCloseText = "可关闭";

    public Button closeBtn;
    public Button cardBtn;
    public Button ctaBtn;
    public Text countdownText;
    public Text closeLabel;
    public Image progressImg;

    public AdImpression impression;
    public bool rewarded;
    public float seconds;
    public float elapsed;
    public bool rewardSent;

    private int shownSecondsLeft = -1;
    private bool finished;
    private string infoJson;

    /// <summary>The advert showing in the current world, if any.</summary>
    public static AdVideoOverlay Current
    {
        get
        {
            var canvas = GameObject.Find(CanvasName);
            var t = canvas != null ? canvas.transform.Find(OverlayName) : null;
            return t != null ? t.gameObject.GetComponent<AdVideoOverlay>() : null;
        }
    }

    /// <summary>Opens an advert; while one is showing a new play is ignored, as the library does.</summary>
    public static AdVideoOverlay Open(AdImpression impression, bool rewarded, float seconds)
    {
        if (Current != null) return null;
        var creative = AdCreative.Of(impression.creative);
        var canvas = GameSceneArt.OverlayCanvas(CanvasName, SortingOrder);

        AdVideoOverlay overlay;
        using (World.Current.BeginBatch())
        {
            var root = GameSceneArt.Fill(OverlayName, canvas.transform, Palette.AdBackdrop);
            var r = root.transform;

            var badge = GameSceneArt.Panel("AdBadge", r, new Vector2(0f, 1f), new Vector2(110, -90), new Vector2(130, 64), Color.white.WithAlpha(0.22f), 14);
            badge.GetComponent<Image>().outlineWidth = 0;
            GameSceneArt.Label("Text", badge.transform, AdBadgeText, 34, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(130, 64), true);

            var pill = GameSceneArt.Panel("Countdown", r, new Vector2(1f, 1f), new Vector2(-370, -90), new Vector2(470, 72), Palette.Shade, 36);
            pill.GetComponent<Image>().outlineColor = Color.white.WithAlpha(0.35f);
            pill.GetComponent<Image>().outlineWidth = 3;
            var countdown = GameSceneArt.Label("Text", pill.transform, "", 32, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(450, 72));

            var close = GameSceneArt.Panel("CloseBtn", r, new Vector2(1f, 1f), new Vector2(-80, -90), new Vector2(84, 84), Palette.Shade, 42);
            close.GetComponent<Image>().outlineColor = Color.white.WithAlpha(0.6f);
            close.GetComponent<Image>().outlineWidth = 4;
            var closeText = GameSceneArt.Label("Text", close.transform, "X", 40, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(84, 84), true);
            var closeButton = close.AddComponent<Button>();
            closeButton.targetGraphic = close.GetComponent<Image>();

            // the "video": a trailer card the player can tap
            var card = GameSceneArt.Panel("Card", r, GameSceneArt.Center, new Vector2(0, 180), new Vector2(960, 1080), creative.bottom, 40);
            card.GetComponent<Image>().outlineWidth = 0;
            var cardButton = card.AddComponent<Button>();
            cardButton.targetGraphic = card.GetComponent<Image>();
            var frame = new GameObject("Trailer", card.transform);
            frame.transform.Place(new Vector2(0.5f, 1f), new Vector2(0, -400), new Vector2(960, 800));
            var frameImg = frame.AddComponent<Image>();
            frameImg.sprite = Sprite.Create(creative.DrawFrame());
            frameImg.cornerRadius = 40;
            var play = GameSceneArt.Panel("Play", frame.transform, GameSceneArt.Center, Vector2.Zero, new Vector2(150, 150), Color.black.WithAlpha(0.35f), 75);
            play.GetComponent<Image>().outlineColor = Color.white;
            play.GetComponent<Image>().outlineWidth = 6;
            GameSceneArt.Label("Icon", play.transform, ">", 84, Color.white, GameSceneArt.Center, new Vector2(6, 0), new Vector2(150, 150), true);
            var title = GameSceneArt.Label("Title", card.transform, creative.title, 76, Color.white, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(900, 100), true);
            title.outline = creative.bottom * new Color(0.5f, 0.5f, 0.5f, 1f);
            GameSceneArt.Label("Line", card.transform, creative.line, 38, Color.white.WithAlpha(0.9f), new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(900, 70));

            var track = GameSceneArt.Panel("Progress", card.transform, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(880, 16), Color.white.WithAlpha(0.25f), 8);
            track.GetComponent<Image>().outlineWidth = 0;
            var bar = new GameObject("Bar", track.transform);
            bar.transform.Stretch();
            var barImg = bar.AddComponent<Image>().Set(creative.accent, 8);
            barImg.type = ImageType.Filled;
            barImg.fillMethod = FillMethod.Horizontal;
            barImg.fillAmount = 0f;

            var cta = GameSceneArt.RoundButton("CtaBtn", r, creative.cta, new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(640, 130), creative.accent * new Color(0.9f, 0.55f, 0.2f, 1f));
            GameSceneArt.Label("Sponsor", r, AdBadgeText + " · " + creative.title, 28, Color.white.WithAlpha(0.5f), new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(900, 50));

            overlay = root.AddComponent<AdVideoOverlay>();
            overlay.closeBtn = closeButton;
            overlay.closeLabel = closeText;
            overlay.cardBtn = cardButton;
            overlay.ctaBtn = cta;
            overlay.countdownText = countdown;
            overlay.progressImg = barImg;
        }

        overlay.impression = impression;
        overlay.rewarded = rewarded;
        overlay.seconds = Math.Max(0f, seconds);
        overlay.infoJson = impression.ToJson();
        overlay.closeBtn.onClick.AddListener(overlay.Close);
        overlay.cardBtn.onClick.AddListener(overlay.ClickAdvert);
        overlay.ctaBtn.onClick.AddListener(overlay.ClickAdvert);

        overlay.Send(rewarded ? AdStage.VideoStart : AdStage.InterStart);
        if (rewarded) TopOnUtils.NotifyBidding(overlay.infoJson);
        overlay.Tick(0f);
        return overlay;
    }

    private int Tag => rewarded ? AdStage.RewardTag : AdStage.InterTag;

    private void Send(int action) => KxLibraryStage.SendCallback(Tag, infoJson, action);

    // ads run on real time: the game clock may be stopped behind them
    protected override void Update() => Tick(Time.unscaledDeltaTime);

    private void Tick(float dt)
    {
        if (finished) return;
        elapsed += dt;
        var left = Math.Max(0f, seconds - elapsed);
        progressImg.fillAmount = seconds <= 0f ? 1f : Math.Clamp(elapsed / seconds, 0f, 1f);
        if (left <= 0f)
        {
            // a close pressed before the end is an early close, even when the finger comes up after it
            if (rewarded && !rewardSent && !closeBtn.isPressed)
            {
                rewardSent = true;
                Send(AdStage.VideoReward);
            }
            if (shownSecondsLeft != 0)
            {
                shownSecondsLeft = 0;
                countdownText.text = rewarded ? RewardedText : InterCloseText;
                closeLabel.color = Palette.Highlight;
            }
            return;
        }
        var whole = (int)MathF.Ceiling(left);
        if (whole == shownSecondsLeft) return;
        shownSecondsLeft = whole;
        var n = whole.ToString(CultureInfo.InvariantCulture);
        countdownText.text = rewarded ? n + " 秒后可获得奖励" : n + " 秒后可关闭";
    }

    /// <summary>A tap on the advert: the library reports the click.</summary>
    public void ClickAdvert()
    {
        if (!finished) Send(AdStage.AdClick);
    }

    /// <summary>Ends the advert; a rewarded video closed before its reward pays nothing.</summary>
    public void Close()
    {
        if (finished) return;
        finished = true;
        Send(rewarded ? AdStage.VideoClose : AdStage.InterEnd);
        gameObject.name = OverlayName + "_closed";
        Destroy(gameObject);
    }
}
