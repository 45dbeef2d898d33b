using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Audio;
using FarmGame.FarmClient;
using FarmGame.Shell;

namespace FarmGame.Board;

/// <summary>
/// The lasting score of the board (0..7999 in the save store), its bar toward 8000 with the red-coin marker, the
/// free watering each time the bar fills, and the saved board layout.
/// </summary>
public sealed class EliminateScore : MonoBehaviour
{
    public const int FullScore = 8000;
    public const int PointsPerCapsule = 10;
    private static readonly int[] RedPacketThresholds = { 1000, 3000, 5000, 7000 };
    private static readonly float[] MarkerX = { -364f, -118f, 135f, 383f };

    public RectTransform scoreProcessImgRect;
    public Text scoreProcessTxt;
    public RectTransform redCoinRect;
    /// <summary>Marker position drawn: -1 none yet, 1..4 a step, 5 hidden.</summary>
    public int scoreState;
    public static EliminateScore instance;

    private static string ScoreKey => SaveParameter.EliminateScore.ToString();
    private static string CapsulesKey => SaveParameter.EliminateCapsules.ToString();

    protected override void Awake()
    {
        instance = this;
        scoreState = -1;
        if (!SaveSystem.HasParameter(ScoreKey)) SaveSystem.SaveParameter(ScoreKey, 0);
        AddEliminateScore(0);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The score after adding num capsules to s: wraps at 8000 (paying a free watering), and tells whether a
    /// red-packet threshold was passed while red packets are left today.
    /// </summary>
    public static int Advance(int s, int num, int redPacketsLeft, out bool freeWatering, out bool offerRedPacket)
    {
        var next = s + PointsPerCapsule * num;
        freeWatering = next >= FullScore;
        if (freeWatering) next -= FullScore;
        offerRedPacket = false;
        if (redPacketsLeft > 0)
            foreach (var t in RedPacketThresholds)
                if (s < t && t <= next) offerRedPacket = true;
        return next;
    }

    public static float BarWidth(int score) => score * 0.125f + 35f;

    /// <summary>Marker step for a score: 1..4 the positions on the bar, 5 hidden.</summary>
    public static int MarkerStep(int score) => score < 1000 ? 1 : score < 3000 ? 2 : score < 5000 ? 3 : score < 7000 ? 4 : 5;

    public void AddEliminateScore(int num)
    {
        var s = SaveSystem.ReadParameter<int>(ScoreKey);
        var redLeft = WebTest.instance != null ? WebTest.instance.redCoinTime_Clear : 0;
        var next = Advance(s, num, redLeft, out var water, out var offer);
        if (water)
        {
            WebTest.instance?.WaterFreePost();
            AudioController.StartVibration(2);
        }
        if (offer) WebTest.ShowRedCoinPanel(4);
        SaveSystem.SaveParameter(ScoreKey, next);

        if (scoreProcessImgRect != null) scoreProcessImgRect.sizeDelta = new Vector2(BarWidth(next), 27);
        if (scoreProcessTxt != null) scoreProcessTxt.text = next + "/8000";

        var step = MarkerStep(next);
        if (step == scoreState) return;
        if (step == 5)
        {
            redCoinRect?.gameObject.SetActive(false);
        }
        else
        {
            // only the first range shows the marker again after it was hidden
            if (step == 1) redCoinRect?.gameObject.SetActive(true);
            SetRedCoinImgLocation(step);
        }
        scoreState = step;
    }

    public void SetRedCoinImgLocation(int step)
    {
        if (step < 1 || step > 4 || redCoinRect == null) return;
        redCoinRect.anchoredPosition = new Vector2(MarkerX[step - 1], redCoinRect.anchoredPosition.Y);
    }

    public void SaveEliminateCapsules() => StoreLayout(EliminateGameManager.instance);

    public void SetEliminateCapsules() => LoadStoredLayout(EliminateGameManager.instance);

    /// <summary>Writes the layout text of the board.</summary>
    public static void StoreLayout(EliminateGameManager board)
    {
        if (board == null) return;
        SaveSystem.SaveParameter(CapsulesKey, BoardRules.FormatLayout(board.SyncGrid()));
    }

    /// <summary>
    /// Shows the stored layout on the board, storing the initial layout first when there is none. A stored text that
    /// does not describe a whole board shows the initial layout instead; the stored text is replaced at the next refill.
    /// </summary>
    public static void LoadStoredLayout(EliminateGameManager board)
    {
        if (board == null) return;
        if (!SaveSystem.HasParameter(CapsulesKey)) SaveSystem.SaveParameter(CapsulesKey, BoardRules.InitialLayout);
        var colours = board.capsuleSprites != null && board.capsuleSprites.Length > 0 ? board.capsuleSprites.Length : 4;
        var layout = new CapsuleGrid();
        if (!BoardRules.TryParseLayout(SaveSystem.ReadParameter<string>(CapsulesKey), layout, colours))
        {
            Debug.LogWarning("Stored eliminate board is damaged; showing the first board");
            BoardRules.TryParseLayout(BoardRules.InitialLayout, layout, colours);
        }
        for (var x = 0; x < CapsuleGrid.Width; x++)
        for (var y = 0; y < CapsuleGrid.Height; y++)
        {
            var c = board.singleCapsules[x][y];
            if (c == null) continue;
            c.SetNormalCapsuleType((SingleCapsuleType)layout.Colour(x, y));
            c.SetSpecialType(layout.Special(x, y));
        }
    }
}
