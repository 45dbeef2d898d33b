using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Shell;

namespace FarmGame.UI;

/// <summary>The question Esc asks where nothing is open to close: leave the game, or stay.</summary>
public static class FarmScreensQuit
{
    public const string PanelName = "QuitPanel";
    private const string Box = PanelName + "/Box";

    public const string FarmQuestion = "要离开农场吗？\n作物会接着长，下次回来再收";
    public const string LoginQuestion = "要退出九畦红田吗？";

    public static IEnumerable<UiRow> Rows() => UiRow.Popup(PanelName, "退出游戏", new Vector2(820, 640), lua: false).Concat(new[]
    {
        UiRow.Label(Box + "/Text", FarmQuestion, 40, Palette.Ink, GameSceneArt.Center, new Vector2(0, 60), new Vector2(720, 160)),
        UiRow.Button(Box + "/StayBtn", "再玩一会", FarmScreensArt.Bottom, new Vector2(-175, 110), new Vector2(320, 120), Palette.Leaf),
        UiRow.Button(Box + "/QuitBtn", "退出", FarmScreensArt.Bottom, new Vector2(175, 110), new Vector2(320, 120), Palette.PacketRed),
    });

    /// <summary>Shows the question; on the farm it tells that the crops go on growing.</summary>
    public static void Ask(GameObject panel, bool onFarm)
    {
        var text = panel.transform.Find("Box/Text")?.gameObject.GetComponent<Text>();
        if (text != null) text.text = onFarm ? FarmQuestion : LoginQuestion;
        panel.SetActive(true);
    }

    /// <summary>The question, hidden, bound: staying or the close button hides it, leaving ends the game.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var tree = UiBuilder.Build(canvas, Rows());
        var root = tree.Root;
        foreach (var stay in new[] { "/Box/StayBtn", "/Box/CloseBtn" })
            tree.Object(PanelName + stay).GetComponent<Button>().onClick.AddListener(() => root.SetActive(false));
        tree.Object(PanelName + "/Box/QuitBtn").GetComponent<Button>().onClick.AddListener(Application.Quit);
        return root;
    }
}
