using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;

namespace FarmGame.UI;

/// <summary>The look of the farm's screens: warm popups on a shade, big rounded buttons, red-packet panels.</summary>
public static class FarmScreensArt
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A farm tile's size: four of them fit in a column beside the field.</summary>
    public static readonly Vector2 TileSize = new(200, 124);

    /// <summary>A farm button: a rounded tile with a big two-character name and a small hint below it.</summary>
    public static Button Tile(string name, RectTransform parent, string text, string hint, Vector2 anchor, Vector2 pos, Color color)
    {
        var size = TileSize;
        var go = new GameObject(name, parent);
        go.transform.Place(anchor, pos, size);
        var img = go.AddComponent<Image>().Set(color, 34);
        img.outlineWidth = 6;
        img.outlineColor = Color.white.WithAlpha(0.9f);
        var btn = go.AddComponent<Button>();
        btn.targetGraphic = img;
        var label = GameSceneArt.Label("Text", go.transform, text, 50, Color.white, GameSceneArt.Center, new Vector2(0, 14), new Vector2(200, 70), true);
        label.outline = color * new Color(0.55f, 0.55f, 0.55f, 1f);
        label.raycastTarget = false;
        var sub = GameSceneArt.Label("Hint", go.transform, hint, 26, Color.white, GameSceneArt.Center, new Vector2(0, -36), new Vector2(196, 36), true);
        sub.outline = label.outline;
        sub.raycastTarget = false;
        return btn;
    }

    /// <summary>A hidden popup: a shade that takes every press, a cream box with its title and a close button.</summary>
    public static GameObject Popup(string name, RectTransform parent, string title, Vector2 boxSize, out RectTransform box)
    {
        var root = GameSceneArt.Fill(name, parent, Palette.Shade);
        root.AddComponent<LuaBehaviour>();
        var b = GameSceneArt.Panel("Box", root.transform, GameSceneArt.Center, Vector2.Zero, boxSize, Palette.Cream, 48);
        box = b.transform;
        var ribbon = GameSceneArt.Panel("TitleBg", box, Top, new Vector2(0, 0), new Vector2(520, 110), Palette.Wood, 55);
        ribbon.GetComponent<Image>().outlineColor = Palette.WoodDark;
        GameSceneArt.Label("Title", ribbon.transform, title, 54, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(520, 110), true)
            .outline = Palette.WoodDark;
        CloseButton(box);
        root.SetActive(false);
        return root;
    }

    public static Button CloseButton(RectTransform box)
    {
        var go = new GameObject("CloseBtn", box);
        go.transform.Place(TopRight, new Vector2(-20, -20), new Vector2(96, 96));
        var img = go.AddComponent<Image>().Set(Palette.WoodDark, 48);
        img.outlineWidth = 5;
        img.outlineColor = Color.white;
        var btn = go.AddComponent<Button>();
        btn.targetGraphic = img;
        GameSceneArt.Label("Text", go.transform, "×", 60, Color.white, GameSceneArt.Center, new Vector2(0, 4), new Vector2(96, 96), true).raycastTarget = false;
        return btn;
    }

    public static Image Picture(string name, RectTransform parent, Sprite sprite, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.transform.Place(anchor, pos, size);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label that lets presses through to what lies under it.</summary>
    public static Text Caption(string name, RectTransform parent, string text, int size, Color color, Vector2 anchor, Vector2 pos, Vector2 box, bool bold = false)
    {
        var t = GameSceneArt.Label(name, parent, text, size, color, anchor, pos, box, bold);
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// The mark of a button that plays a video before it acts ("WatchAdObj"): a blue pill over its corner, the same on
    /// every such button, taking no presses.
    /// </summary>
    public static GameObject VideoBadge(RectTransform button, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize)
    {
        var badge = GameSceneArt.Panel("WatchAdObj", button, anchor, pos, size, Palette.Water, size.Y / 2);
        var img = badge.GetComponent<Image>();
        img.outlineColor = Color.white;
        img.raycastTarget = false;
        Caption("Text", badge.transform, "▶ 看视频", fontSize, Color.white, GameSceneArt.Center, Vector2.Zero, size, true);
        return badge;
    }
}
