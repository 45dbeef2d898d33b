/*
 * Shows one plot's growth as a bar and each announced amount as a coin that rises and fades. Awake
 * looks up the child objects by name and hides the widget; a child that is not found leaves its
 * part undrawn. ShowRedCoin sets the text, then starts a coroutine that moves the coin and fades
 * it through ApplyAlpha.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.UI;

namespace FarmGame.Farm;

/// <summary>A plot's red-coin widget: the bar toward the next tenth of the yield and the "+N" coin that rises when one has grown.</summary>
public class PlantGrowRedCoin : MonoBehaviour
{
    public RectTransform upgradeProcessRect;
    public RectTransform redCoinRect;
    public Text redCoinAmountTxt;

    private static readonly Vector2 RiseStart = new(17, 42);
    private static readonly Vector2 RiseEnd = new(17, 74);
    private const float RiseSpeed = 50f;
    private const float BarMinWidth = 12f;
    private const float BarGrowWidth = 108f;
    private const float BarHeight = 12f;

    private Image redCoinImg;

    protected override void Awake()
    {
        upgradeProcessRect = transform.Find("UpgradeProcessImg");
        redCoinRect = transform.Find("RedCoinImg");
        redCoinAmountTxt = transform.Find("RedCoinImg/RedCoinAmountTxt")?.gameObject.GetComponent<Text>();
        redCoinImg = redCoinRect?.gameObject.GetComponent<Image>();
        // the land controller shows the widget while its plot grows
        gameObject.SetActive(false);
    }

    /// <summary>process 0..1: the share of the current tenth that has grown.</summary>
    public void SetRedCoinProcess(float process)
    {
        if (upgradeProcessRect == null) return;
        // Width runs from 12 at process 0 to 120 at 1, so 0.5 gives 66; process is not clamped
        // here.
        upgradeProcessRect.sizeDelta = new Vector2(BarMinWidth + BarGrowWidth * process, BarHeight);
    }

    public void ShowRedCoin(int redCoinAmountNum)
    {
        if (redCoinAmountTxt != null) redCoinAmountTxt.text = "+" + redCoinAmountNum;
        // A coroutine needs an active object, so on a hidden widget only the text changes.
        if (gameObject.activeInHierarchy) StartCoroutine(RiseRedCoin());
    }

    private IEnumerator RiseRedCoin()
    {
        if (redCoinRect == null) yield break;
        redCoinRect.gameObject.SetActive(true);
        redCoinRect.anchoredPosition = RiseStart;
        ApplyAlpha(1f);
        var direction = Vector2.Normalize(RiseEnd - RiseStart);
        var current = RiseStart;
        // The dot product drops to zero or below once current reaches or passes RiseEnd, so a long
        // frame still ends the loop.
        while (Vector2.Dot(RiseEnd - current, direction) > 0)
        {
            yield return WaitForEndOfFrame.Instance;
            current += direction * (Time.deltaTime * RiseSpeed);
            redCoinRect.anchoredPosition = current;
            // Alpha is the share of the rise still left: at Y 58, (74 - 58) / 32 = 0.5.
            ApplyAlpha((RiseEnd.Y - current.Y) / (RiseEnd.Y - RiseStart.Y));
        }
        redCoinRect.anchoredPosition = RiseEnd;
        redCoinRect.gameObject.SetActive(false);
    }

    private void ApplyAlpha(float alpha)
    {
        var white = Color.white.WithAlpha(alpha);
        if (redCoinImg != null) redCoinImg.color = white;
        if (redCoinAmountTxt != null) redCoinAmountTxt.color = white;
    }
}
