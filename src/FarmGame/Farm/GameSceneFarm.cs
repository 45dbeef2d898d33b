/*
 * Builds the farm's backdrop under the canvas, adding sky, then hills, then field to one stretched
 * root, which it returns.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.Farm;

/// <summary>The farm behind everything: sky, hills and the field the plots stand on.</summary>
public static class GameSceneFarm
{
    public static GameObject Build(RectTransform canvas)
    {
        var farm = new GameObject("Farm", canvas);
        farm.transform.Stretch();
        var f = farm.transform;
        GameSceneArt.Fill("Sky", f, Palette.Sky);
        var hills = GameSceneArt.Panel("Hills", f, new Vector2(0.5f, 1f), new Vector2(0, -700), new Vector2(1500, 600), Palette.GrassDark, 300);
        hills.GetComponent<Image>().outlineWidth = 0;
        var field = new GameObject("Field", f);
        field.transform.anchorMin = new Vector2(0, 0);
        field.transform.anchorMax = new Vector2(1, 1);
        field.transform.pivot = new Vector2(0.5f, 1f);
        // The anchors span the parent and the pivot is the top edge, so this offset and the equal
        // height cut below work as a pair: in a parent 1920 high the field starts 760 down and is
        // 1160 high, ending at the bottom edge.
        field.transform.anchoredPosition = new Vector2(0, -760);
        field.transform.sizeDelta = new Vector2(0, -760);
        field.AddComponent<Image>().Set(Palette.Grass);

        return farm;
    }
}
