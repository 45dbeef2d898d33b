using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using FarmGame.FarmClient;

namespace FarmGame.RedCoin;

/// <summary>The floating red-coin bubble: shown while bubble claims remain; a tap claims one.</summary>
public class RedCoinBubble : MonoBehaviour
{
    public static RedCoinBubble instance;
    public Button bubbleBtn;

    /// <summary>Seconds the bubble stays away after a claim.</summary>
    public const float HideSeconds = 5f;

    private bool enabledOnce;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        instance = this;
        if (bubbleBtn != null) bubbleBtn.onClick.AddListener(OnClickBubble);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void OnClickBubble()
    {
        KLuaFunction.RedCoinPost_Bubble(null);
        SetVisible(false);
    }

    /// <summary>Visible exactly while the record has claims left.</summary>
    public void ShowBubbleBtn(Bobpop bobpop) => SetVisible(bobpop != null && bobpop.count > 0);

    /// <summary>Hides the bubble; after a while shows it again by the record the client holds then.</summary>
    public void HideBubbleBtnTemporary()
    {
        SetVisible(false);
        StartCoroutine(DelayAction(HideSeconds, () => ShowBubbleBtn(WebTest.instance != null ? WebTest.instance.bobpop : null)));
    }

    public IEnumerator DelayAction(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }

    private void SetVisible(bool visible)
    {
        if (bubbleBtn != null) bubbleBtn.gameObject.SetActive(visible);
    }
}
