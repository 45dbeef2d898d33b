/*
 * Builds the hidden server notice and connects it to the LocalServerNotice component that fills
 * and shows it. Title, description and button caption start empty because that component writes
 * all three, and replaces the button's click handler, each time it shows the panel.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.UI;

namespace FarmGame.Shell;

/// <summary>The notice about the game's own server: a shaded panel with a title, the text and one button, hidden.</summary>
public static class GameSceneServerNotice
{
    public static LocalServerNotice Build(RectTransform canvas)
    {
        var panel = GameSceneArt.Fill("LocalServerNoticePanel", canvas, Palette.Shade);
        var box = GameSceneArt.Panel("Box", panel.transform, GameSceneArt.Center, Vector2.Zero, new Vector2(920, 820), Palette.Cream, 48);
        var bx = box.transform;
        var title = GameSceneArt.Label("Title", bx, "", 56, Palette.Ink, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(840, 80), true);
        var desc = GameSceneArt.Label("Desc", bx, "", 36, Palette.Ink, GameSceneArt.Center, new Vector2(0, 40), new Vector2(820, 480));
        var button = GameSceneArt.RoundButton("Button", bx, "", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(500, 120), Palette.Orange);
        panel.SetActive(false);
        // Placed beside the panel so that the component's object stays active while the panel is
        // hidden. Showing the notice uses all five fields below without null checks, so none may
        // be left out.
        var notice = new GameObject("LocalServerNotice", canvas).AddComponent<LocalServerNotice>();
        notice.panel = panel;
        notice.titleTxt = title;
        notice.descTxt = desc;
        notice.button = button;
        // Relies on the button's caption being a child named "Text"; renaming that child breaks
        // this lookup.
        notice.buttonTxt = button.transform.Find("Text").GetComponent<Text>();
        return notice;
    }
}
