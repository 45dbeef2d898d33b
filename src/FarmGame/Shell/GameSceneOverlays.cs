/*
 * Builds three pieces of the game scene's interface under a given canvas: the farm animations, the
 * relogin panel and the tip. Each public builder creates its objects, adds the component that will
 * drive them, fills that component's fields and returns it. The animations and the relogin panel
 * are left inactive for their components to show later, while the tip's object is not deactivated
 * here. Click handlers are not attached here either; the relogin button is only handed to its
 * controller.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.FarmClient;
using FarmGame.UI;

namespace FarmGame.Shell;

/// <summary>The overlay animations, the relogin panel and the tip line.</summary>
public static class GameSceneOverlays
{
    public static AniPanel BuildAniPanel(RectTransform canvas)
    {
        var root = new GameObject("AniPanel", canvas);
        root.transform.Stretch();
        var mask = new GameObject("AniMask", root.transform);
        // The mask and both containers get identical Place arguments under one parent, so they
        // cover the same 1080 by 988 area; change the three together or the effects stop lining
        // up.
        mask.transform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 988), new Vector2(0.5f, 1f));
        mask.AddComponent<Image>().Set(Palette.Dim);
        var c1 = new GameObject("AniContainer1", root.transform);
        c1.transform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 988), new Vector2(0.5f, 1f));
        var c2 = new GameObject("AniContainer2", root.transform);
        c2.transform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 988), new Vector2(0.5f, 1f));
        var manure = Effect("ManureAni", c1.transform, "施肥", Palette.Soil);
        var shower = Effect("WaterShowerAni", c2.transform, "浇水", Palette.Shower);
        // The rain label is a child of the mask, not of a container. It is therefore hidden twice,
        // by its own flag and by the mask's, and shows only when both objects are active.
        var drop = Effect("WaterDropAni", mask.transform, "下雨啦", Palette.Rain);
        mask.SetActive(false);
        var ani = root.AddComponent<AniPanel>();
        ani.manureAniObj = manure;
        ani.waterShowerAniObj = shower;
        ani.waterDropAniObj = drop;
        ani.aniMaskPanel = mask;
        ani.aniPanel_1 = c1.transform;
        ani.aniPanel_2 = c2.transform;
        return ani;
    }

    /// <summary>
    /// Makes a coloured plate with a caption of the same 360 by 160 size and returns it inactive,
    /// so an effect stays unseen until its object is activated.
    /// </summary>
    private static GameObject Effect(string name, RectTransform parent, string text, Color color)
    {
        var go = GameSceneArt.Panel(name, parent, GameSceneArt.Center, Vector2.Zero, new Vector2(360, 160), color, 80);
        GameSceneArt.Label("Text", go.transform, text, 60, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(360, 160), true);
        go.SetActive(false);
        return go;
    }

    public static ReloginController BuildReloginPanel(RectTransform canvas)
    {
        var panel = GameSceneArt.Fill("ReloginPanel", canvas, Palette.Shade);
        var box = GameSceneArt.Panel("Box", panel.transform, GameSceneArt.Center, Vector2.Zero, new Vector2(820, 560), Palette.Cream, 48);
        var bx = box.transform;
        GameSceneArt.Label("Title", bx, "网络连接中断", 56, Palette.Ink, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(740, 80), true);
        GameSceneArt.Label("Desc", bx, "与农场的连接断开了，请检查网络后重新登录", 38, Palette.Ink, GameSceneArt.Center, new Vector2(0, 20), new Vector2(700, 140));
        var btn = GameSceneArt.RoundButton("ReloginBtn", bx, "重新登录", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(500, 120), Palette.Orange);
        panel.SetActive(false);
        // The controller sits on its own object beside the panel, not on it or below it, so hiding
        // the panel leaves the controller's object active.
        var controller = new GameObject("ReloginController", canvas).AddComponent<ReloginController>();
        controller.reloginPanel = panel;
        controller.reloginBtn = btn;
        return controller;
    }

    public static CommonTip BuildTip(RectTransform canvas)
    {
        var tip = GameSceneArt.Panel("CommonTip", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(860, 120), Palette.TipPlate, 60);
        var bg = tip.GetComponent<Image>();
        bg.outlineWidth = 0;
        // The plate takes no part in pointer hits, so a tip lying over a button does not catch its
        // clicks.
        bg.raycastTarget = false;
        // Starts empty because the wording comes with each tip. At 820 by 110 inside an 860 by 120
        // plate, the text keeps 20 units free at the sides and 5 above and below.
        var text = GameSceneArt.Label("TipText", tip.transform, "", 44, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(820, 110), true);
        var component = tip.AddComponent<CommonTip>();
        component.tipBgImg = bg;
        component.tipTxt = text;
        return component;
    }
}
