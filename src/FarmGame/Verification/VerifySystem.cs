using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.FarmClient;
using FarmGame.Util;

namespace FarmGame.Verification;

/// <summary>
/// The slider puzzle the farm server asks for when it suspects automated play: a picture with a gap, a loose piece
/// cut out of the picture that moves with the slider, and the rules. The gap comes from the server's seed through a
/// generator both sides share; the answer is kept for the next ad-paid request only once the player has solved it.
/// Positions are anchored positions in the panel's box; the picture sits at x 0, so piece and gap share their x.
/// </summary>
public class VerifySystem : MonoBehaviour
{
    public static VerifySystem instance;

    /// <summary>Units the slider handle travels from its start to its end.</summary>
    public const float HandleTravel = 660f;
    /// <summary>How far from the gap (either side, both bounds included) a released piece still counts.</summary>
    public const float Tolerance = 7f;
    public const float PieceMaxX = 350f;
    public const float StartMinX = -250f;
    public const float StartMaxX = -130f;
    public const float MaxSlideSpeed = 1.5f;
    public const int Attempts = 3;
    public const int NoAnswer = -1000;
    public static readonly Vector2 NoPuzzle = new(-10000, -10000);

    public const string SuccessTip = "验证成功";
    public const string LogoutTip = "验证失败，请重新登录";

    public GameObject verifyPanel;
    public RectTransform verifyPicRect;
    public Image verifyPicImg;
    /// <summary>The gap marker inside the picture.</summary>
    public RectTransform imageBlank;
    public RectTransform verifyPieceRect;
    /// <summary>The piece's picture: the part of the picture under the gap, cut to the piece's shape.</summary>
    public RectTransform verifyPiece_PicRect;
    public Image verifyPiece_PicImg;
    public Button refreshBtn;
    /// <summary>Blocks the slider while a refresh is pending.</summary>
    public GameObject sliderMaskObj;
    public VerifySlider theVerifySlider;
    /// <summary>The picture pool; at least two.</summary>
    public List<Sprite> verifyPicSprites = new();
    /// <summary>Paints the pool when the puzzle first opens, so start-up does not wait for pictures rarely seen.</summary>
    public Func<List<Sprite>> paintPictures;
    public int verifyPicRedeemNum;
    /// <summary>The picture's position when the component starts.</summary>
    public Vector2 verifyOffsetVector2;
    /// <summary>The gap (target); <see cref="NoPuzzle"/> until a puzzle is made.</summary>
    public Vector2 thePieceEndPos = NoPuzzle;
    public Vector2 thePieceStartPos;
    /// <summary>Piece movement per unit of handle movement.</summary>
    public float slideSpeed;
    /// <summary>Attempts left in this opening.</summary>
    public int kickOutTime = Attempts;
    /// <summary>The seed from the farm server; 0 means none.</summary>
    public int randomSeedNum;
    /// <summary>The solved answer; -1000 (both) means none.</summary>
    public int endPosService_x = NoAnswer;
    public int endPosService_y = NoAnswer;

    /// <summary>The piece's outline as coverage (alpha), in pixels of the picture's texture; the scene paints it.</summary>
    public Sprite pieceShape;
    /// <summary>Says how many attempts are left.</summary>
    public Text kickOutTxt;

    protected override void Start()
    {
        instance = this;
        thePieceEndPos = NoPuzzle;
        if (verifyPicRect != null) verifyOffsetVector2 = verifyPicRect.anchoredPosition;
        if (theVerifySlider != null) theVerifySlider.Initialization();
        if (refreshBtn != null) refreshBtn.onClick.AddListener(OnClickRefresh);
    }

    protected override void OnDestroy()
    {
        // a torn-down scene must not keep steering through its old instance
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        // a developer's shortcut to look at the puzzle; players never get it
        if (Input.GetKeyDown(KeyCode.F1) && BuildSettings.Current.DevelopmentKeys) ShowVerifyPanel();
    }

    public bool IsShown => verifyPanel != null && verifyPanel.activeSelf;

    public void SetRandomSeedNum(int num) => randomSeedNum = num;
    public int GetRandomSeedNum() => randomSeedNum;
    public int GetEndPosService_x() => endPosService_x;
    public int GetEndPosService_y() => endPosService_y;

    /// <summary>Forgets the answer once an ad-paid request has carried it.</summary>
    public void ResetEndPosService()
    {
        endPosService_x = NoAnswer;
        endPosService_y = NoAnswer;
    }

    /// <summary>Opens the panel with a new puzzle, three attempts and a picture drawn from the pool.</summary>
    public void ShowVerifyPanel()
    {
        if (verifyPicSprites.Count == 0 && paintPictures != null) verifyPicSprites = paintPictures();
        if (verifyPanel != null) verifyPanel.SetActive(true);
        RandomVerifyPiece();
        kickOutTime = Attempts;
        if (verifyPicSprites.Count > 0) ShowPicture(Engine.Core.Random.Range(0, verifyPicSprites.Count));
        ShowAttempts();
    }

    /// <summary>Places the gap from the seed, the piece at a random start on the gap's line, and picks a speed at
    /// which a full slide carries the piece at least onto the gap.</summary>
    public void RandomVerifyPiece()
    {
        var end = CalcuteEndPos();
        thePieceEndPos = end;
        var start = new Vector2(Engine.Core.Random.Range(StartMinX, StartMaxX), end.Y + verifyOffsetVector2.Y);
        thePieceStartPos = start;
        if (imageBlank != null) imageBlank.anchoredPosition = end;
        if (verifyPieceRect != null) verifyPieceRect.anchoredPosition = start;
        slideSpeed = Engine.Core.Random.Range((end.X - start.X) / HandleTravel, MaxSlideSpeed);
        CutPiece();
    }

    /// <summary>
    /// The gap from the seed: two steps of the shared generator in 64-bit arithmetic, then the bands. Only computes;
    /// the answer is kept when the player solves the puzzle.
    /// </summary>
    public Vector2 CalcuteEndPos()
    {
        var (x, y) = Answer(randomSeedNum, BuildSettings.Current.Verification);
        return new Vector2(x, y);
    }

    /// <summary>The answer of a seed under the given constants (the server computes the same).</summary>
    public static (long x, long y) Answer(long seed, VerificationSettings c)
    {
        if (!c.IsConfigured) MyDebug.HLogError("the verification constants are not configured");
        var a = Mod(seed * c.Multiplier + c.Addend, c.Modulus);
        var b = Mod(a * c.Multiplier + c.Addend, c.Modulus);
        return (Mod(a, c.BandWidthX) + c.BandStartX, Mod(b, c.BandHeightY) - c.BandOffsetY);
    }

    private static long Mod(long value, long modulus) => modulus > 0 ? value % modulus : 0;

    /// <summary>The piece follows the handle, never past the picture's right side.</summary>
    public void StartMovePiece(float slideOffset)
    {
        if (verifyPieceRect == null) return;
        verifyPieceRect.anchoredPosition = new Vector2(Math.Min(thePieceStartPos.X + slideSpeed * slideOffset, PieceMaxX), thePieceStartPos.Y);
    }

    /// <summary>The handle was let go: the piece over the gap solves the puzzle; the third miss logs out.</summary>
    public void JudgeIsCorrect()
    {
        kickOutTime -= 1;
        var pieceX = verifyPieceRect != null ? verifyPieceRect.anchoredPosition.X : float.NaN;
        if (Math.Abs(pieceX - thePieceEndPos.X) <= Tolerance)
        {
            KLuaFunction.ShowTip(SuccessTip);
            randomSeedNum = 0;
            // solved: the next ad-paid request carries the answer
            endPosService_x = (int)thePieceEndPos.X;
            endPosService_y = (int)thePieceEndPos.Y;
            if (verifyPanel != null) verifyPanel.SetActive(false);
            WebTest.RevertAllDisabledBtns();
            return;
        }
        if (kickOutTime <= 0)
        {
            KLuaFunction.ShowTip(LogoutTip);
            KLuaFunction.OutLogin();
            if (verifyPanel != null) verifyPanel.SetActive(false);
        }
        else KLuaFunction.ShowTip(FailTip(kickOutTime));
        if (verifyPieceRect != null) verifyPieceRect.anchoredPosition = thePieceStartPos;
        ShowAttempts();
    }

    public static string FailTip(int left) => "验证失败，您还有" + left.ToString(CultureInfo.InvariantCulture) + "次机会";

    /// <summary>Another picture, never the current one.</summary>
    public void RandomChangeVerifyPic()
    {
        if (verifyPicSprites.Count == 0 && paintPictures != null) verifyPicSprites = paintPictures();
        var count = verifyPicSprites.Count;
        if (count == 0) return;
        if (count == 1)
        {
            ShowPicture(0);
            return;
        }
        var next = Engine.Core.Random.Range(0, count - 1);
        if (next >= verifyPicRedeemNum) next++;
        ShowPicture(next);
    }

    private void ShowPicture(int index)
    {
        verifyPicRedeemNum = index;
        if (verifyPicImg != null) verifyPicImg.sprite = verifyPicSprites[index];
        CutPiece();
    }

    // ---- refresh ----

    /// <summary>The refresh button: a new seed from the farm server, then another picture and a new puzzle.</summary>
    public void OnClickRefresh()
    {
        if (refreshBtn != null && !refreshBtn.interactable) return;
        if (sliderMaskObj != null) sliderMaskObj.SetActive(true);
        if (refreshBtn != null) refreshBtn.interactable = false;
        var client = WebTest.instance;
        if (client == null)
        {
            GiveRefreshBack();
            return;
        }
        client.RefreshVerifyRedeemSeed(() =>
        {
            GiveRefreshBack();
            RandomChangeVerifyPic();
            RandomVerifyPiece();
        });
    }

    /// <summary>Hides the mask and enables the refresh button: when the refresh answered, and when the relogin panel
    /// or the next login shows that it never will.</summary>
    public void GiveRefreshBack()
    {
        if (sliderMaskObj != null) sliderMaskObj.SetActive(false);
        if (refreshBtn != null) refreshBtn.interactable = true;
    }

    // ---- pictures ----

    /// <summary>
    /// Makes the piece's picture: the pixels of the shown picture under the gap, shaped by <see cref="pieceShape"/>.
    /// Our screens draw no masks, so the piece carries its own cut-out rather than a shifted copy of the whole picture.
    /// </summary>
    private void CutPiece()
    {
        if (verifyPiece_PicImg == null || verifyPicImg?.sprite == null || pieceShape == null || verifyPicRect == null) return;
        if (thePieceEndPos == NoPuzzle) return;
        var picture = verifyPicImg.sprite;
        var shape = pieceShape.texture;
        var picSize = verifyPicRect.sizeDelta;
        var unitsPerPixel = picSize.X / picture.rect.width;
        var cut = new Texture2D(shape.width, shape.height) { name = "verifyPiece" };
        var tex = picture.texture;
        for (var row = 0; row < shape.height; row++)
        {
            for (var col = 0; col < shape.width; col++)
            {
                var cover = shape.GetPixel(col, row).a;
                if (cover <= 0f) continue;
                // this pixel's place in the picture, in units from its centre, then in the picture's pixels
                var ux = thePieceEndPos.X + (col + 0.5f - shape.width / 2f) * unitsPerPixel;
                var uy = thePieceEndPos.Y - (row + 0.5f - shape.height / 2f) * unitsPerPixel;
                var px = (int)MathF.Floor(picture.rect.x + (ux + picSize.X / 2f) / unitsPerPixel);
                var py = (int)MathF.Floor(picture.rect.y + (picSize.Y / 2f - uy) / unitsPerPixel);
                if (px < 0 || py < 0 || px >= tex.width || py >= tex.height) continue;
                cut.SetPixel(col, row, tex.GetPixel(px, py).WithAlpha(cover));
            }
        }
        cut.Apply();
        verifyPiece_PicImg.sprite = Sprite.Create(cut, "verifyPiece");
    }

    private void ShowAttempts()
    {
        if (kickOutTxt != null) kickOutTxt.text = "还有" + Math.Max(0, kickOutTime).ToString(CultureInfo.InvariantCulture) + "次机会";
    }
}
