using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Ranking;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.Invite;

/// <summary>
/// The invitation and ranking screens under the farm's panels, each described by its rows and given its compiled
/// panel, and the HUD's two tiles that open them.
/// </summary>
public static class InviteScreens
{
    public const string InviteTile = "OwnButtons/InviteBtn";
    public const string RankTile = "OwnButtons/RankBtn";

    // the anchors the pages' rows use; the edges are named apart from the Left and Right labels below
    public static readonly Vector2 Top = FarmScreensArt.Top;
    public static readonly Vector2 Bottom = FarmScreensArt.Bottom;
    public static readonly Vector2 Mid = GameSceneArt.Center;
    public static readonly Vector2 TopLeft = FarmScreensArt.TopLeft;
    public static readonly Vector2 TopRight = FarmScreensArt.TopRight;
    public static readonly Vector2 LeftEdge = FarmScreensArt.Left;
    public static readonly Vector2 RightEdge = FarmScreensArt.Right;

    public static void Build(RectTransform panels)
    {
        InviteScreensMain.Build(panels);
        InviteScreensCash.Build(panels);
        InviteScreensRank.Build(panels);
        // the share panel last: it opens over the pages that lead to it
        InviteScreensShare.Build(panels);
    }

    /// <summary>The invitation tile opens the main invitation page, the ranking tile today's boards.</summary>
    public static void BindHud(GameObject hud)
    {
        UITool.BindClick(hud.transform.Find(InviteTile), () => InviteNewPanel.instance?.Show(null, true));
        UITool.BindClick(hud.transform.Find(RankTile), () => InviteRankPanel.instance?.Show(null, true));
    }

    // ---- shared rows ----

    /// <summary>A popup: the shade (the panel's object), a cream box with a title ribbon, a close button at the path.</summary>
    public static IEnumerable<UiRow> Frame(string root, string box, string title, Vector2 size, string close)
    {
        yield return UiRow.Fill(root, Palette.Shade);
        yield return UiRow.Panel(root + "/" + box, GameSceneArt.Center, Vector2.Zero, size, Palette.Cream, 48);
        yield return UiRow.Panel(root + "/" + box + "/TitleBg", FarmScreensArt.Top, Vector2.Zero, new Vector2(560, 110), Palette.Wood, 55) with { Outline = Palette.WoodDark };
        yield return UiRow.Label(root + "/" + box + "/TitleBg/Title", title, 52, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(560, 110), true) with
            { TextOutline = Palette.WoodDark };
        if (close != null) yield return UiRow.Close(root + "/" + close);
    }

    /// <summary>A button whose label is set to the given size (a pill's label otherwise follows its height).</summary>
    public static UiRow Button(string path, string text, Vector2 anchor, Vector2 pos, Vector2 size, Color color, int font = 0) =>
        UiRow.Button(path, text, anchor, pos, size, color) with
        {
            With = font <= 0 ? null : go =>
            {
                var label = go.transform.Find("Text")?.gameObject.GetComponent<Text>();
                if (label != null) label.fontSize = font;
            },
        };

    /// <summary>A button drawn by the sprites it is given later (tabs, channels): white, so the sprite keeps its colours.</summary>
    public static UiRow SpriteButton(string path, string text, Vector2 anchor, Vector2 pos, Vector2 size, int font) =>
        UiRow.Button(path, text, anchor, pos, size, Color.white) with
        {
            With = go =>
            {
                var img = go.GetComponent<Image>();
                img.outlineWidth = 0;
                img.cornerRadius = 0;
                var label = go.transform.Find("Text")?.gameObject.GetComponent<Text>();
                if (label == null) return;
                label.fontSize = font;
                label.color = Palette.Ink;
                label.outline = Color.white.WithAlpha(0.7f);
            },
        };

    /// <summary>A label aligned to the left of its box.</summary>
    public static UiRow Left(string path, string text, int size, Color color, Vector2 anchor, Vector2 pos, Vector2 box, bool bold = false) =>
        UiRow.Label(path, text, size, color, anchor, pos, box, bold) with { Align = TextAnchor.MiddleLeft };

    public static UiRow Right(string path, string text, int size, Color color, Vector2 anchor, Vector2 pos, Vector2 box, bool bold = false) =>
        UiRow.Label(path, text, size, color, anchor, pos, box, bold) with { Align = TextAnchor.MiddleRight };

    /// <summary>The panel component on the tree's root, animating the box.</summary>
    public static T Attach<T>(UiTree tree, string box) where T : UIBase, new()
    {
        var panel = tree.Root.AddComponent<T>();
        panel.aniRect = tree.Rect(tree.Root.name + "/" + box);
        panel.Right = false;
        return panel;
    }
}
