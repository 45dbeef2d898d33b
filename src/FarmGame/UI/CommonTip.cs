/*
 * Shows one tip at a time by driving the alpha of its background and text. StartShowTip stops a
 * running fade before starting another, so two fades never write the alpha at once. fadeRoutine
 * marks a running fade: Fade clears it at its end, and Update clears it when a click cuts the tip
 * short.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.UI;

namespace FarmGame.UI;

/// <summary>The one tip line: fades in, holds and fades out on unscaled time, or stays (static) until replaced.</summary>
public class CommonTip : MonoBehaviour
{
    public static CommonTip instance;

    public Image tipBgImg;
    public Text tipTxt;
    private Coroutine fadeRoutine;

    private float fadeInLeft;
    private float holdLeft;
    private float fadeOutLeft;

    public const float FadeSeconds = 0.5f;
    public const float HoldSeconds = 2f;
    public const string DeveloperTip = "STROM BRINGER";

    public bool IsFading => fadeRoutine != null;

    protected override void Start()
    {
        instance = this;
        ChangeTipAlpha(0f);
    }

    protected override void OnDestroy()
    {
        // Only the current holder clears the field, so destroying an older tip leaves a newer
        // instance in place.
        if (instance == this) instance = null;
    }

    public void StartShowTip(string tipStr, bool isStatic)
    {
        if (fadeRoutine != null) StopCoroutine(fadeRoutine);
        fadeRoutine = null;
        if (tipTxt != null) tipTxt.text = tipStr ?? "";
        if (isStatic)
        {
            ChangeTipAlpha(1f);
            return;
        }
        fadeRoutine = StartCoroutine(Fade());
    }

    /// <summary>Sets the opacity of background and text together; their colours stay.</summary>
    public void ChangeTipAlpha(float alpha)
    {
        if (tipBgImg != null) tipBgImg.color = tipBgImg.color.WithAlpha(alpha);
        if (tipTxt != null) tipTxt.color = tipTxt.color.WithAlpha(alpha);
    }

    public float Alpha => tipTxt != null ? tipTxt.color.a : tipBgImg != null ? tipBgImg.color.a : 0f;

    private IEnumerator Fade()
    {
        ChangeTipAlpha(0f);
        fadeInLeft = FadeSeconds;
        do
        {
            yield return WaitForEndOfFrame.Instance;
            fadeInLeft -= Time.unscaledDeltaTime;
            // The factor 2 is 1 / FadeSeconds and must change with it: with 0.25 s left, (0.5 -
            // 0.25) * 2 gives alpha 0.5. The clamp absorbs the overshoot of the last frame.
            ChangeTipAlpha(Mathf.Clamp01((FadeSeconds - fadeInLeft) * 2f));
        } while (fadeInLeft > 0f);

        ChangeTipAlpha(1f);
        holdLeft = HoldSeconds;
        while (holdLeft > 0f)
        {
            yield return WaitForEndOfFrame.Instance;
            holdLeft -= Time.unscaledDeltaTime;
        }

        fadeOutLeft = FadeSeconds;
        do
        {
            yield return WaitForEndOfFrame.Instance;
            fadeOutLeft -= Time.unscaledDeltaTime;
            ChangeTipAlpha(Mathf.Clamp01(fadeOutLeft * 2f));
        } while (fadeOutLeft > 0f);

        ChangeTipAlpha(0f);
        // Without this reset IsFading would stay true after the tip has gone.
        fadeRoutine = null;
    }

    protected override void Update()
    {
        // A static tip has no fadeRoutine, so a click leaves it standing. For a fading one the
        // alpha is zeroed here, since the stopped coroutine no longer reaches its own last step.
        if (Input.GetMouseButtonDown(0) && fadeRoutine != null)
        {
            ChangeTipAlpha(0f);
            StopCoroutine(fadeRoutine);
            fadeRoutine = null;
        }
        if (Input.GetKeyDown(KeyCode.F6)) StartShowTip(DeveloperTip, false);
    }
}
