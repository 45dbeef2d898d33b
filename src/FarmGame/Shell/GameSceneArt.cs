/*
 * Makes the basic interface objects that the scene builders compose. The Fill, Panel, Label and
 * RoundButton helpers create an object under the given parent, size it, add its graphic and return
 * it, so the caller can still change what the helper chose. RoundButton takes its caption from
 * Label, and OverlayCanvas differs by making a root object that is looked up by name before it is
 * created.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.UI;

namespace FarmGame.Shell;

/// <summary>The game's look, drawn in code: rounded panels, labels and buttons.</summary>
public static class GameSceneArt
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static GameObject Node(string name, RectTransform parent) => new(name, parent);

    /// <summary>An object that fills its parent.</summary>
    public static GameObject Fill(string name, RectTransform parent, Color color)
    {
        var go = new GameObject(name, parent);
        go.transform.Stretch();
        go.AddComponent<Image>().Set(color);
        return go;
    }

    /// <summary>
    /// A positive radius also brings a 6-unit WoodDark outline, and radius 0 brings none. A caller
    /// that wants round corners without a border sets outlineWidth to 0 on the returned object's
    /// Image.
    /// </summary>
    public static GameObject Panel(string name, RectTransform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 36f)
    {
        var go = new GameObject(name, parent);
        go.transform.Place(anchor, pos, size);
        var img = go.AddComponent<Image>().Set(color, radius);
        img.outlineWidth = radius > 0 ? 6f : 0f;
        img.outlineColor = Palette.WoodDark;
        return go;
    }

    public static Text Label(string name, RectTransform parent, string text, int size, Color color, Vector2 anchor, Vector2 pos, Vector2 box, bool bold = false)
    {
        var go = new GameObject(name, parent);
        go.transform.Place(anchor, pos, box);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.bold = bold;
        return t;
    }

    public static Button RoundButton(string name, RectTransform parent, string text, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        go.transform.Place(anchor, pos, size);
        // Half the height as radius makes the ends semicircles: a button 140 high gets radius 70.
        var img = go.AddComponent<Image>().Set(color, size.Y / 2f);
        img.outlineWidth = 5f;
        img.outlineColor = Color.white.WithAlpha(0.8f);
        var btn = go.AddComponent<Button>();
        btn.targetGraphic = img;
        // The caption scales with the height and is cut to a whole size, so 140 gives 58 and 120
        // gives 50.
        var label = Label("Text", go.transform, text, (int)(size.Y * 0.42f), Color.white, Center, Vector2.Zero, size, true);
        label.outline = color * new Color(0.6f, 0.6f, 0.6f, 1f);
        return btn;
    }

    /// <summary>A root canvas that survives scene loads (overlays of the native stand-in).</summary>
    public static GameObject OverlayCanvas(string name, int sortingOrder)
    {
        // An overlay found by name is returned as it is, and sortingOrder is then ignored.
        var existing = GameObject.Find(name);
        if (existing != null) return existing;
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }
}
