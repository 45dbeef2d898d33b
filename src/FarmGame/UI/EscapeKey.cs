using Engine.Core;
using Engine.UI;
using FarmGame.NativeStage;

namespace FarmGame.UI;

/// <summary>
/// Esc, as a phone's back key: closes what is on top (a WeChat dialog of the stand-in, then the popups from the top
/// down, by their own close button), leaves a visited farm for home, and where nothing is open asks whether to quit.
/// A video playing keeps it, as a phone's video does.
/// </summary>
public sealed class EscapeKey : MonoBehaviour
{
    /// <summary>The names the popups give their close buttons.</summary>
    public static readonly string[] CloseNames = { "CloseBtn", "btn_close", "btn_cancel", "btn_back", "OkBtn" };

    /// <summary>The farm's popups in draw order (bottom first): all under the loading cover.</summary>
    public List<GameObject> farmPopups = new();
    /// <summary>The popups drawn over the loading cover, in draw order.</summary>
    public List<GameObject> overCover = new();
    public GameObject cover;
    public GameObject quitPanel;
    /// <summary>The visited farm's way home, shown only on a visit.</summary>
    public Button homeBtn;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Press();
    }

    public void Press()
    {
        if (AdVideoOverlay.Current != null) return;
        if (WxShareDialog.Current != null)
        {
            WxShareDialog.Current.Close();
            return;
        }
        var auth = GameObject.Find(WxAuthDialog.DialogName)?.GetComponent<WxAuthDialog>();
        if (auth != null)
        {
            auth.Finish(false);
            return;
        }
        var top = Top(overCover);
        if (top == null && (cover == null || !cover.activeInHierarchy)) top = Top(farmPopups);
        if (top != null)
        {
            var close = CloseButton(top);
            // a popup that cannot be closed now (a claim on its way) stays; one without a way out gives the question
            if (close != null)
            {
                close.Click();
                return;
            }
        }
        else if (homeBtn != null && homeBtn.gameObject.activeInHierarchy)
        {
            homeBtn.Click();
            return;
        }
        if (quitPanel != null) FarmScreensQuit.Ask(quitPanel, onFarm: cover == null || !cover.activeInHierarchy);
    }

    private static GameObject Top(List<GameObject> popups)
    {
        for (var i = popups.Count - 1; i >= 0; i--)
            if (popups[i] != null && popups[i].activeInHierarchy) return popups[i];
        return null;
    }

    /// <summary>The close button drawn last under the popup (a hint inside a panel comes after the panel's own).</summary>
    public static Button CloseButton(GameObject popup)
    {
        Button found = null;
        Walk(popup.transform, ref found);
        return found;
    }

    private static void Walk(RectTransform t, ref Button found)
    {
        foreach (var child in t.Children)
        {
            if (!child.gameObject.activeSelf) continue;
            if (Array.IndexOf(CloseNames, child.gameObject.name) >= 0 && child.gameObject.GetComponent<Button>() is { } b) found = b;
            Walk(child, ref found);
        }
    }
}
