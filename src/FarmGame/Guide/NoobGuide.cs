using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Settings;
using Engine.UI;
using FarmGame.Board;
using FarmGame.Shell;

namespace FarmGame.Guide;

/// <summary>
/// The one-time tutorials: a dimmed screen with a spotlight on one control, driven by the tutorial animations;
/// a tap continues or closes, and a finished tutorial is stored so that it never shows again.
/// </summary>
public sealed class NoobGuide : MonoBehaviour
{
    /// <summary>Width of the reference frame the spotlight works in.</summary>
    private const float ReferenceWidth = 1080f;

    public GameObject noobGuidePanel;
    public GameObject theMaterialObj;
    public SpotlightMaterial theMaterial;
    public Animator guideAni;
    public List<RectTransform> haloRectList = new();
    public List<Vector2> haloPosList = new();
    /// <summary>The page that waits for a tap: -1 none, 1..5 the steps.</summary>
    public int guideStep = -1;
    public static NoobGuide instance;
    public bool isGuided_Start;
    public bool isGuided_Harvest;
    public bool isGuided_Redeem;
    public bool isGuided_Order;
    public Image darkShadow_Up;
    public Image darkShadow_Down;
    public Image darkShadow_Left;
    public Image darkShadow_Right;
    /// <summary>What each page asks for, on a plate beside the spotlight.</summary>
    public Text caption;
    /// <summary>The two cells the start tutorial's hand swaps: making that swap is what turns its first page.</summary>
    public CapsuleLocation guidedSwapFrom = new(2, 1);
    public CapsuleLocation guidedSwapTo = new(3, 1);

    private bool created;
    // the step shown, whether or not the animation has named its page yet
    private int shownStep = -1;

    private static readonly string[] StepStates = { "", "Tutorial4", "Tutorial1", "Tutorial2", "Tutorial3", "Tutorial5" };

    /// <summary>The farm's first loop, after the start tutorial: unlock, growing (the wait explained), harvest.
    /// Driven by <see cref="FarmGuide"/>; numbered apart from the five tutorials.</summary>
    public const int FarmUnlock = 10;
    public const int FarmGrowing = 11;
    public const int FarmHarvest = 12;

    /// <summary>Each farm step's animation state, the control its spotlight and hand point at and the control whose
    /// window takes the press (entries of haloRectList), and its caption (the growing step's is rewritten every second
    /// with the time left).</summary>
    public static readonly Dictionary<int, (string state, int halo, int window, string caption)> FarmSteps = new()
    {
        [FarmUnlock] = ("FarmUnlock", 5, 5, "点“解锁”开出第一块地\n解锁就会种下一棵红包树"),
        [FarmGrowing] = ("FarmGrowing", 6, 6, ""),
        // the hand on the red packet, the window the whole plot's, so no neighbour's button is in it
        [FarmHarvest] = ("FarmHarvest", 7, 6, "红包树成熟了！\n点红包，把红包币收进口袋"),
    };

    /// <summary>The start tutorial's window about its swap, in units.</summary>
    public static readonly Vector2 StartWindow = new(300, 160);

    /// <summary>The pages that wait for a press on the control in their window rather than for a tap anywhere.</summary>
    public static bool WaitsForPress(int step) => step == 1 || step == FarmUnlock || step == FarmHarvest;

    /// <summary>The caption of each step; the first page is turned by the swap it shows, the others by a tap.</summary>
    public static readonly string[] Captions =
    {
        "",
        "按住发光的胶囊，向右滑和旁边的交换\n三个一样的连成一线就会消除",
        "消除胶囊攒分数，满8000分送一次免费浇水\n点一下继续",
        "作物成熟后，点地上的红包就能收获红包币\n点一下继续",
        "红包币攒够了就可以提现\n点一下继续",
        "完成每日订单，就能转一次幸运转盘\n点一下继续",
    };

    /// <summary>Distance of the caption's middle above or below the spotlight's.</summary>
    public const float CaptionGap = 260f;

    protected override void OnEnable()
    {
        if (created) return;
        created = true;
        instance = this;
        haloPosList.Clear();
        foreach (var control in haloRectList) haloPosList.Add(theHaloCenter(control));
        if (theMaterialObj != null) theMaterial = theMaterialObj.GetComponent<SpotlightMaterial>();
        isGuided_Start = PlayerPrefs.HasKey(SaveParameter.NoobGuide_Start.ToString());
        isGuided_Harvest = PlayerPrefs.HasKey(SaveParameter.NoobGuide_Harvest.ToString());
        isGuided_Redeem = PlayerPrefs.HasKey(SaveParameter.NoobGuide_Redeem.ToString());
        isGuided_Order = PlayerPrefs.HasKey(SaveParameter.NoobGuide_Order.ToString());
        if (haloRectList.Count > 0) PlaceDarkShadows(haloRectList[0], StartWindow);
        SetDarkShadows(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Screen size in canvas units: the canvas is the screen.</summary>
    private static Vector2 ScreenSize => Canvas.ReferenceResolution;

    /// <summary>The middle of a control, as an offset from the screen centre in a frame 1080 units wide.</summary>
    public Vector2 theHaloCenter(RectTransform control)
    {
        if (control == null) return Vector2.Zero;
        var screen = ScreenSize;
        var k = ReferenceWidth / screen.X;
        var centre = new Vector2(ReferenceWidth / 2, screen.Y * ReferenceWidth / (2 * screen.X));
        var point = control.position * k - centre;
        var size = control.rect;
        return point + new Vector2(size.width * (0.5f - control.pivot.X), size.height * (0.5f - control.pivot.Y));
    }

    /// <summary>The dark rectangles around the window of a control: a window of the given size about its middle, or
    /// (no size) the control's own rectangle as drawn.</summary>
    private void PlaceDarkShadows(RectTransform control, Vector2? window)
    {
        if (control == null || darkShadow_Up == null) return;
        var parent = darkShadow_Up.rectTransform.parent;
        if (parent == null) return;
        var s = parent.rect.size;
        parent.GetWorld(out var pivotWorld, out var scale, out _);
        if (scale.X == 0) scale.X = 1;
        if (scale.Y == 0) scale.Y = 1;
        control.GetWorld(out var controlPivot, out var controlScale, out var controlSize);
        var middle = controlPivot + controlSize * controlScale * (new Vector2(0.5f, 0.5f) - control.pivot);
        var half = (window ?? controlSize * controlScale / scale) / 2;
        // from a centre-pivot local point to corner coordinates
        var c = (middle - pivotWorld) / scale + s / 2;
        darkShadow_Up.rectTransform.sizeDelta = new Vector2(0, s.Y - c.Y - half.Y);
        darkShadow_Down.rectTransform.sizeDelta = new Vector2(0, c.Y - half.Y);
        darkShadow_Left.rectTransform.anchoredPosition = new Vector2(0, c.Y);
        darkShadow_Left.rectTransform.sizeDelta = new Vector2(c.X - half.X, 2 * half.Y);
        darkShadow_Right.rectTransform.anchoredPosition = new Vector2(s.X, c.Y);
        darkShadow_Right.rectTransform.sizeDelta = new Vector2(s.X - c.X - half.X, 2 * half.Y);
    }

    private void SetDarkShadows(bool shown)
    {
        darkShadow_Up?.gameObject.SetActive(shown);
        darkShadow_Down?.gameObject.SetActive(shown);
        darkShadow_Left?.gameObject.SetActive(shown);
        darkShadow_Right?.gameObject.SetActive(shown);
    }

    public void PlayGuide_Start()
    {
        if (!isGuided_Start) StartGuide(1);
    }

    public void PlayGuide_Harvest()
    {
        if (!isGuided_Harvest) StartGuide(3);
    }

    public void PlayGuide_Redeem()
    {
        if (!isGuided_Redeem) StartGuide(4);
    }

    public void PlayGuide_Order()
    {
        if (!isGuided_Order) StartGuide(5);
    }

    public void StartGuide(int step)
    {
        noobGuidePanel?.SetActive(true);
        // taps wait until the animation names the page
        guideStep = -1;
        shownStep = step;
        var farm = FarmSteps.TryGetValue(step, out var farmStep);
        var known = step >= 1 && step <= 5 || farm;
        if (caption != null) caption.text = !known ? "" : farm ? farmStep.caption : Captions[step];
        // a page that waits for a press lets it through its window to the control; every other page takes them all
        var blocker = noobGuidePanel?.GetComponent<Image>();
        if (blocker != null) blocker.raycastTarget = !WaitsForPress(step);
        if (!known) return;
        guideAni?.Play(farm ? farmStep.state : StepStates[step]);
        if (farm && farmStep.window < haloRectList.Count) PlaceDarkShadows(haloRectList[farmStep.window], null);
        else if (step == 1 && haloRectList.Count > 0) PlaceDarkShadows(haloRectList[0], StartWindow);
        SetDarkShadows(WaitsForPress(step));
    }

    /// <summary>The step on show (whether or not its page has been named yet), -1 when none.</summary>
    public int ShownStep => noobGuidePanel != null && noobGuidePanel.activeSelf ? shownStep : -1;

    /// <summary>The caption of the page on show (the farm guide counts the growing page's seconds down).</summary>
    public void SetCaption(string text)
    {
        if (caption != null && caption.text != text) caption.text = text;
    }

    /// <summary>The farm's first loop went round: stored, so it never shows again.</summary>
    public void FinishFarm()
    {
        isGuided_Harvest = true;
        Finish(SaveParameter.NoobGuide_Harvest);
    }

    /// <summary>Takes the panel away without storing anything (a farm step that no longer applies).</summary>
    public void HidePanel()
    {
        noobGuidePanel?.SetActive(false);
        guideStep = -1;
        shownStep = -1;
    }

    /// <summary>
    /// Whether the board may make this swap now: while the start tutorial shows its swap, that swap only (either
    /// capsule moved into the other's cell). Making it turns the page.
    /// </summary>
    public bool AllowsSwap(int ax, int ay, int bx, int by)
    {
        if (!isActiveAndEnabled || noobGuidePanel == null || !noobGuidePanel.activeInHierarchy || shownStep != 1) return true;
        var f = guidedSwapFrom;
        var t = guidedSwapTo;
        var guided = ax == f.index_x && ay == f.index_y && bx == t.index_x && by == t.index_y
            || ax == t.index_x && ay == t.index_y && bx == f.index_x && by == f.index_y;
        if (guided) StartGuide(2);
        return guided;
    }

    public void SetHaloCenter(int step)
    {
        if (theMaterial == null || step < 0 || step >= haloPosList.Count) return;
        var p = haloPosList[step];
        theMaterial.SetVector(SpotlightMaterial.CenterParameter, new Vector4(p.X, p.Y, 0, 0));
        // the caption across the screen's middle, on the side of the spotlight with more room
        if (caption != null) caption.transform.parent.anchoredPosition = new Vector2(0, p.Y + (p.Y < 0 ? CaptionGap : -CaptionGap));
    }

    protected override void Update()
    {
        if (guideStep > 0 && Input.GetMouseButtonDown(0))
        {
            switch (guideStep)
            {
                case 1:
                    // the page waits for the swap it shows
                    break;
                case 2: Finish(SaveParameter.NoobGuide_Start); isGuided_Start = true; break;
                case 3: Finish(SaveParameter.NoobGuide_Harvest); isGuided_Harvest = true; break;
                case 4: Finish(SaveParameter.NoobGuide_Redeem); isGuided_Redeem = true; break;
                case 5: Finish(SaveParameter.NoobGuide_Order); isGuided_Order = true; break;
                case FarmUnlock:
                case FarmHarvest:
                    // the page waits for the press on the control it lights
                    break;
                case FarmGrowing:
                    // understood: the wait is the board's time; the farm guide comes back when the plot is ripe
                    HidePanel();
                    break;
                default:
                    noobGuidePanel?.SetActive(false);
                    guideStep = -1;
                    shownStep = -1;
                    break;
            }
        }
        if (Input.GetKeyDown(KeyCode.F3)) guideAni?.Play("Tutorial4");
    }

    private void Finish(SaveParameter key)
    {
        SaveSystem.SaveParameter(key.ToString(), 1);
        noobGuidePanel?.SetActive(false);
        guideStep = -1;
        shownStep = -1;
    }
}
