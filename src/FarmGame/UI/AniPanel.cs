using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;

namespace FarmGame.UI;

/// <summary>The full-screen overlay for the manure, watering-can and water-drop animations (7 s of game time each).</summary>
public class AniPanel : MonoBehaviour
{
    public static AniPanel instance;

    protected override void OnDestroy()
    {
        // a torn-down scene must not keep steering through its old instance
        if (instance == this) instance = null;
    }

    public GameObject manureAniObj;
    public GameObject waterShowerAniObj;
    public GameObject waterDropAniObj;
    public GameObject aniMaskPanel;
    public RectTransform aniPanel_1;
    public RectTransform aniPanel_2;

    public const float ShowSeconds = 7f;
    /// <summary>Height of the band under the overlay on the 1080-wide reference screen.</summary>
    public const float BottomBand = 932f;

    /// <summary>Screen height over width; the portrait reference unless the host says otherwise.</summary>
    public static float ScreenAspect = 1920f / 1080f;

    protected override void Start()
    {
        instance = this;
        if (aniMaskPanel == null) return;
        var mask = aniMaskPanel.transform;
        var width = mask.rect.width;
        var height = ScreenAspect * 1080f - BottomBand;
        var size = new Vector2(width, height);
        Refit(aniPanel_1, mask, size);
        Refit(aniPanel_2, mask, size);
        mask.sizeDelta = size;
    }

    // the child keeps its on-screen place and size while its container is resized
    private static void Refit(RectTransform container, RectTransform mask, Vector2 size)
    {
        if (container == null) return;
        var child = container.childCount > 0 ? container.GetChild(0) : null;
        child?.SetParent(mask, true);
        container.sizeDelta = size;
        child?.SetParent(container, true);
    }

    public void ShowManureAni() => ShowFor(manureAniObj);
    public void ShowWaterShowerAni() => ShowFor(waterShowerAniObj);
    public void ShowWaterDropAni() => ShowFor(waterDropAniObj);

    private void ShowFor(GameObject ani)
    {
        if (aniMaskPanel != null) aniMaskPanel.SetActive(true);
        if (ani != null) ani.SetActive(true);
        StartCoroutine(HideAfter(ani));
    }

    private IEnumerator HideAfter(GameObject ani)
    {
        yield return new WaitForSeconds(ShowSeconds);
        if (ani != null) ani.SetActive(false);
        if (aniMaskPanel != null) aniMaskPanel.SetActive(false);
    }
}
