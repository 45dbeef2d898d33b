/*
 * Builds the static farm backdrop under the given canvas, from the stretched sky up to the top
 * bar, and returns its root object. Creation order matters: the sky covers the whole area, so it
 * comes first and the later siblings lie over it. The user id label is handed out directly, while
 * the other labels can be found by object name.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace FarmGame.SceneBuilding;

/// <summary>The bare farm behind everything: sky, hills, the field with nine plots, and the top bar labels.</summary>
public static class GameSceneFarm
{
    public static GameObject Build(RectTransform canvas, out Text userIdTxt)
    {
        var farm = new GameObject("Farm", canvas);
        farm.transform.Stretch();
        var f = farm.transform;
        GameSceneArt.Fill("Sky", f, GameSceneArt.Sky);
        var hills = GameSceneArt.Panel("Hills", f, new Vector2(0.5f, 1f), new Vector2(0, -700), new Vector2(1500, 600), GameSceneArt.GrassDark, 300);
        hills.GetComponent<Image>().outlineWidth = 0;
        var field = new GameObject("Field", f);
        field.transform.anchorMin = new Vector2(0, 0);
        field.transform.anchorMax = new Vector2(1, 1);
        field.transform.pivot = new Vector2(0.5f, 1f);
        // With the pivot on the top edge and stretched anchors, the offset lowers the top by 760
        // and the size delta shortens the height by the same 760, so the bottom stays on the
        // parent's bottom. In a parent 1920 high the field is 1160 high. Change both values
        // together.
        field.transform.anchoredPosition = new Vector2(0, -760);
        field.transform.sizeDelta = new Vector2(0, -760);
        field.AddComponent<Image>().Set(GameSceneArt.Grass);

        // nine plots, 3 x 3, above the puzzle board
        for (var i = 0; i < 9; i++)
        {
            // Plots are numbered from 1, row by row: i = 5 gives column 2, row 1, so "Plot6" sits
            // at (300, -670).
            var col = i % 3;
            var row = i / 3;
            var plot = GameSceneArt.Panel("Plot" + (i + 1), f, new Vector2(0.5f, 1f), new Vector2(-300 + col * 300, -560 - row * 110), new Vector2(260, 90), GameSceneArt.Soil, 24);
            plot.GetComponent<Image>().outlineColor = GameSceneArt.WoodDark;
        }

        var bar = GameSceneArt.Panel("TopBar", f, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(1020, 130), GameSceneArt.Cream, 40);
        var b = bar.transform;
        GameSceneArt.Panel("CoinIcon", b, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(80, 80), GameSceneArt.Orange, 40);
        GameSceneArt.Label("CoinNum", b, "0", 52, GameSceneArt.Ink, new Vector2(0f, 0.5f), new Vector2(280, 0), new Vector2(300, 90), true);
        GameSceneArt.Label("UserName", b, "", 38, GameSceneArt.Ink, new Vector2(1f, 0.5f), new Vector2(-230, 22), new Vector2(400, 50));
        // Anchored to the bar's right edge like the user name, 50 units below it, so the two lines
        // stack.
        userIdTxt = GameSceneArt.Label("UserIdNum", b, "", 32, GameSceneArt.Ink, new Vector2(1f, 0.5f), new Vector2(-230, -28), new Vector2(400, 44));
        GameSceneArt.Label("FarmTitle", f, "开心农场", 64, Color.white, new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(600, 90), true)
            .outline = GameSceneArt.WoodDark;
        return farm;
    }
}
