/*
 * Turns a flat list of rows into a tree of objects in one pass, recording each object under its
 * path in the returned UiTree. Build finds a row's owner in that tree, Make creates and places the
 * object, and Dress adds the components for kinds that have no ready-made widget from the art
 * helpers. The order matters: a row can only find an owner that is already recorded, and its With
 * hook runs before any later row is made.
 */
using Engine.Core;
using Engine.UI;
using FarmGame.Shell;

namespace FarmGame.UI;

/// <summary>
/// Makes a screen's objects from its rows. Rows come parents first; a row's parent is the row whose path is its
/// own without the last name, or the given parent for a first-level name. Hidden rows are switched off once
/// every row is built, so their children are made under an active tree as a scene file would.
/// </summary>
public static class UiBuilder
{
    public static UiTree Build(RectTransform parent, IEnumerable<UiRow> rows)
    {
        var tree = new UiTree(parent);
        var hidden = new List<GameObject>();
        foreach (var row in rows)
        {
            // For QuitPanel/Box/Text the last slash is at 13, so the owner is looked up as
            // QuitPanel/Box; a name without a slash gives -1 and hangs on parent.
            var at = row.Path.LastIndexOf('/');
            var owner = at < 0 ? parent : tree.Object(row.Path[..at])?.transform
                ?? throw new InvalidOperationException($"row {row.Path} comes before its parent");
            var go = Make(row, owner);
            tree.Add(row.Path, go);
            if (row.Kind == UiKind.Scroll)
            {
                // Dress made these two objects without rows of their own; recording them lets
                // later rows name a path such as List/Viewport/Content as their parent.
                var scroll = go.GetComponent<ScrollRect>();
                tree.Add(row.Path + "/" + ViewportName, scroll.viewport.gameObject);
                tree.Add(row.Path + "/" + ViewportName + "/" + ContentName, scroll.content.gameObject);
            }
            if (row.Hidden) hidden.Add(go);
        }
        foreach (var go in hidden) go.SetActive(false);
        return tree;
    }

    public const string ViewportName = "Viewport";
    public const string ContentName = "Content";

    private static GameObject Make(UiRow row, RectTransform parent)
    {
        GameObject go;
        switch (row.Kind)
        {
            case UiKind.Button:
                go = GameSceneArt.RoundButton(row.Name, parent, row.Text, row.Anchor, row.Position, row.Size, row.Color).gameObject;
                break;
            case UiKind.Tile:
                go = FarmScreensArt.Tile(row.Name, parent, row.Text, row.Hint, row.Anchor, row.Position, row.Color).gameObject;
                break;
            case UiKind.Close:
                // The helper is given no name or place, so the row's own are put on afterwards.
                go = FarmScreensArt.CloseButton(parent).gameObject;
                go.name = row.Name;
                go.transform.Place(row.Anchor, row.Position, row.Size);
                break;
            default:
                go = new GameObject(row.Name, parent);
                if (row.Stretch) go.transform.Stretch();
                else go.transform.Place(row.Anchor, row.Position, row.Size);
                Dress(row, go);
                break;
        }
        if (row.Pivot is { } pivot && !row.Stretch)
        {
            // keep Position on the given point of the box
            go.transform.pivot = pivot;
        }
        if (row.Scale != 1f) go.transform.localScale = new System.Numerics.Vector3(row.Scale, row.Scale, 1f);
        // Runs last, so it can override whatever was set above, but the object is not yet in the
        // tree and a hidden row is not yet switched off.
        row.With?.Invoke(go);
        return go;
    }

    /// <summary>
    /// A kind without a case here stays a bare, placed object with no component added.
    /// </summary>
    private static void Dress(UiRow row, GameObject go)
    {
        switch (row.Kind)
        {
            case UiKind.Fill:
                Raycast(go.AddComponent<Image>().Set(row.Color, row.Radius), row);
                break;
            case UiKind.Panel:
                var img = go.AddComponent<Image>().Set(row.Color, row.Radius);
                // With no width given, a rounded panel gets an outline of 6 and a square one gets
                // 0; an explicit 0 takes it off a rounded panel too.
                img.outlineWidth = row.OutlineWidth ?? (row.Radius > 0 ? 6f : 0f);
                img.outlineColor = row.Outline ?? Palette.WoodDark;
                Raycast(img, row);
                break;
            case UiKind.Label:
                var t = go.AddComponent<Text>();
                t.text = row.Text;
                t.fontSize = row.FontSize;
                t.color = row.Color;
                t.bold = row.Bold;
                t.alignment = row.Align;
                if (row.TextOutline is { } outline) t.outline = outline;
                Raycast(t, row);
                break;
            case UiKind.Picture:
                var pic = go.AddComponent<Image>();
                pic.sprite = row.Sprite?.Invoke();
                pic.raycastTarget = row.Raycast ?? false;
                break;
            case UiKind.Scroll:
                var scroll = go.AddComponent<ScrollRect>();
                var viewport = new GameObject(ViewportName, go.transform);
                viewport.transform.Stretch();
                // clear, yet it takes the pointer, so a drag between rows still scrolls
                viewport.AddComponent<Image>().color = Color.clear;
                viewport.AddComponent<RectMask2D>();
                var content = new GameObject(ContentName, viewport.transform);
                scroll.viewport = viewport.transform;
                scroll.content = content.transform;
                scroll.HangContent();
                break;
        }
    }

    /// <summary>
    /// A null Raycast leaves the component's own setting alone, unlike Picture rows, where null
    /// means off.
    /// </summary>
    private static void Raycast(Graphic g, UiRow row)
    {
        if (row.Raycast is { } on) g.raycastTarget = on;
    }
}
