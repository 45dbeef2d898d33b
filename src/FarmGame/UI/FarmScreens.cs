using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.CashOut;
using FarmGame.ChipsBox;
using FarmGame.Farm;
using FarmGame.Guide;
using FarmGame.Invite;
using FarmGame.Order;
using FarmGame.RedCoin;
using FarmGame.Settings;
using FarmGame.Steal;

namespace FarmGame.UI;

/// <summary>
/// The farm's screens as the Lua side finds them: the HUD under "FarmHud" and the popups under "FarmPanels"
/// (kept active, so Lua reaches the hidden panels through it). The Lua files of Screens/ give them their behaviour.
/// </summary>
public static class FarmScreens
{
    public const string PanelsRoot = "FarmPanels";

    /// <summary>The farm's field sits between the top bar and the puzzle's score bar, scaled to fit there: its plants
    /// reach up to the top bar, the last row's time labels down to the score above the bar, and it fits between
    /// the button columns.</summary>
    public const float FieldScale = 0.66f;
    public static readonly Vector2 FieldPosition = new(0, -408);

    public static GameObject BuildHud(RectTransform canvas) => FarmScreensHud.Build(canvas);

    public static GameObject BuildPanels(RectTransform canvas)
    {
        var root = new GameObject(PanelsRoot, canvas);
        root.transform.Stretch();
        FarmScreensRedCoin.BuildAll(root.transform);
        FarmScreensOrder.Build(root.transform);
        FarmScreensChipsBox.Build(root.transform);
        FarmScreensCash.Build(root.transform);
        FarmScreensSteal.Build(root.transform);
        InviteScreens.Build(root.transform);
        FarmScreensSettings.Build(root.transform);
        return root;
    }

    /// <summary>Hides the board's guide while any popup under panels is open (see FarmScreensGuidePause).</summary>
    public static FarmScreensGuidePause PauseGuideUnderPopups(GameObject board, GameObject panels)
    {
        var holder = board.transform.Find("NoobGuide")?.gameObject;
        if (holder == null) return null;
        var pause = holder.AddComponent<FarmScreensGuidePause>();
        pause.guide = holder.GetComponent<FarmGame.Guide.NoobGuide>();
        pause.cover = holder.AddComponent<CanvasGroup>();
        pause.popups = Popups(panels);
        return pause;
    }

    /// <summary>Esc over the game scene: the farm's popups, then (over the loading cover) the texts, the invitation code's
    /// question, the relogin panel and the quit question, each list in draw order.</summary>
    public static EscapeKey BindEscape(RectTransform canvas, GameObject panels, GameObject verifyPanel, GameObject cover, GameObject docs, GameObject inviteOffer, GameObject relogin, GameObject quit, GameObject hud)
    {
        var esc = canvas.gameObject.AddComponent<EscapeKey>();
        esc.farmPopups = Popups(panels);
        if (verifyPanel != null) esc.farmPopups.Add(verifyPanel);
        foreach (var doc in docs.transform.Children) esc.overCover.Add(doc.gameObject);
        esc.overCover.Add(inviteOffer);
        esc.overCover.Add(relogin);
        esc.overCover.Add(quit);
        esc.cover = cover;
        esc.quitPanel = quit;
        esc.homeBtn = hud.transform.Find("VictimBar/HomeBtn")?.gameObject.GetComponent<Button>();
        return esc;
    }

    /// <summary>The popups: each panel's shaded root, one level down for holders that stay shown themselves.</summary>
    public static List<GameObject> Popups(GameObject panels)
    {
        var list = new List<GameObject>();
        foreach (var child in panels.transform.Children)
        {
            if (child.gameObject.GetComponent<Image>() != null) list.Add(child.gameObject);
            else
                foreach (var inner in child.Children)
                    if (inner.gameObject.GetComponent<Image>() != null) list.Add(inner.gameObject);
        }
        return list;
    }

    /// <summary>Moves the plots built by the farm scene into the space above the puzzle board.</summary>
    public static void PlaceField(GameObject field)
    {
        var t = field.transform;
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 1f);
        t.pivot = new Vector2(0.5f, 0.5f);
        t.anchoredPosition = FieldPosition;
        t.localScale = new Vector3(FieldScale, FieldScale, 1f);
    }

    /// <summary>What the guide's harvest, withdrawal and order steps point at: plot 1, the balance, the order button;
    /// then the farm guide's: the first plot's unlock button, the plot, its red packet.</summary>
    public static List<RectTransform> GuideControls(GameObject field, GameObject hud)
    {
        var list = new List<RectTransform>();
        Add(list, field.transform.Find("Land1"));
        Add(list, hud.transform.Find("TopBar/CoinBar"));
        Add(list, hud.transform.Find("OwnButtons/OrderBtn"));
        var canvas = field.transform.parent;
        foreach (var path in new[] { FarmGuide.UnlockPath, FarmGuide.PlotPath, FarmGuide.HarvestPath }) Add(list, canvas?.Find(path));
        return list;
    }

    /// <summary>The guide's farm part on the board's guide, watching the farm's controls by their paths.</summary>
    public static FarmGuide GuideTheFarm(GameObject board, RectTransform canvas)
    {
        var holder = board.transform.Find("NoobGuide")?.gameObject;
        if (holder == null) return null;
        var farm = holder.AddComponent<FarmGuide>();
        farm.guide = holder.GetComponent<NoobGuide>();
        farm.unlockBtn = canvas.Find(FarmGuide.UnlockPath)?.gameObject;
        farm.plant = canvas.Find(FarmGuide.PlantPath)?.gameObject;
        farm.unlocking = canvas.Find(FarmGuide.UnlockingPath)?.gameObject;
        farm.harvestBtn = canvas.Find(FarmGuide.HarvestPath)?.gameObject;
        farm.ownFarm = canvas.Find(FarmGuide.OwnFarmPath)?.gameObject;
        return farm;
    }

    private static void Add(List<RectTransform> list, RectTransform t)
    {
        if (t != null) list.Add(t);
    }

    /// <summary>Where the red-coin bubble floats: under the ranking tile, a little smaller than it is drawn.</summary>
    public const float BubbleScale = 0.7f;
    public static readonly Vector2 BubbleAreaOffset = new(152, 87);

    /// <summary>A canvas-sized area for the bubble, shifted so the bubble lands in the right-hand column.</summary>
    public static RectTransform BubbleArea(RectTransform canvas)
    {
        var area = new GameObject("BubbleArea", canvas);
        area.transform.Stretch();
        area.transform.anchoredPosition = BubbleAreaOffset;
        area.transform.localScale = new Vector3(BubbleScale, BubbleScale, 1f);
        return area.transform;
    }

    /// <summary>The coin at the left end of the balance, where gained red coins fly to.</summary>
    public static RectTransform BalanceIcon(GameObject hud) => hud.transform.Find("TopBar/CoinBar/CoinIcon");

    public static Text UserIdLabel(GameObject hud) => hud.transform.Find("TopBar/User/UserIdNum")?.gameObject.GetComponent<Text>();
}
