/*
 * Plays two short effects for the board: a number that rises and is then hidden, and an image that
 * flies to a fixed end point while it shrinks. Each start method reuses the first child of its
 * pool parent, or clones the template when the pool is empty, and hands the object to a coroutine.
 * The coroutine puts it under the visible parent, animates it frame by frame, then returns it to
 * the pool and hides it. Awake has to run first, because it works out the images' end point.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using FarmGame.Guide;

namespace FarmGame.Board;

/// <summary>The points of each wave rising from the board, and the drops that fly from removed capsules to the score bar.</summary>
public sealed class EliminateFly : MonoBehaviour
{
    private const float TextRise = 50f;
    private const float TextSpeed = 100f;

    public Text eliminateFlyTxt;
    public RectTransform eliminateFlyTxtParent;
    public RectTransform eliminateFlyTxtPoolParent;
    public Image eliminateFlyImg;
    public RectTransform eliminateFlyImgParent;
    public RectTransform eliminateFlyImgPoolParent;
    public RectTransform eliminateFlyImgEndLocation;
    public AnimationCurve imgFlyCurve;
    public AnimationCurve imgScaleCurve;
    public Vector2 endFlyImgPos;
    public static EliminateFly instance;

    protected override void Awake()
    {
        instance = this;
        if (eliminateFlyImg == null || eliminateFlyImgEndLocation == null) return;
        // The template is put on the end marker only to read that spot back as an anchored
        // position, the coordinates the flight uses.
        var t = eliminateFlyImg.rectTransform;
        t.position = eliminateFlyImgEndLocation.position;
        endFlyImgPos = t.anchoredPosition + new Vector2(50, -100);
    }

    protected override void OnDestroy()
    {
        // Another instance may have taken the static field since, so only its current owner clears
        // it.
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F8)) NoobGuide.instance?.PlayGuide_Start();
    }

    public void StartFlyTxt(int num, Vector2 position)
    {
        if (eliminateFlyTxt == null) return;
        var txt = eliminateFlyTxtPoolParent.childCount > 0
            ? eliminateFlyTxtPoolParent.GetChild(0).gameObject.GetComponent<Text>()
            : Instantiate(eliminateFlyTxt, eliminateFlyTxtPoolParent);
        txt.text = num.ToString();
        StartCoroutine(FlyText(txt, position));
    }

    private IEnumerator FlyText(Text txt, Vector2 position)
    {
        var t = txt.rectTransform;
        t.SetParent(eliminateFlyTxtParent);
        // a wave on the bottom row or left column still shows its number inside the board
        var start = new Vector2(MathF.Max(position.X, 132f), MathF.Max(position.Y, 132f));
        t.anchoredPosition = start;
        txt.gameObject.SetActive(true);
        txt.alpha = 1f;
        var risen = 0f;
        // At 100 units a second the 50 units take about half a second; Min stops a long frame from
        // overshooting.
        while (risen < TextRise)
        {
            yield return WaitForEndOfFrame.Instance;
            risen += TextSpeed * Time.deltaTime;
            t.anchoredPosition = start + new Vector2(0, MathF.Min(risen, TextRise));
        }
        t.anchoredPosition = start + new Vector2(0, TextRise);
        t.SetParent(eliminateFlyTxtPoolParent);
        txt.gameObject.SetActive(false);
    }

    public void StartFlyImg(Vector2 position)
    {
        if (eliminateFlyImg == null) return;
        var img = eliminateFlyImgPoolParent.childCount > 0
            ? eliminateFlyImgPoolParent.GetChild(0).gameObject.GetComponent<Image>()
            : Instantiate(eliminateFlyImg, eliminateFlyImgPoolParent);
        StartCoroutine(FlyImg(img, position));
    }

    private IEnumerator FlyImg(Image img, Vector2 position)
    {
        var t = img.rectTransform;
        t.SetParent(eliminateFlyImgParent);
        var start = position + new Vector2(66, 66);
        t.anchoredPosition = start;
        img.gameObject.SetActive(true);
        t.localScale = Vector3.One;
        yield return new WaitForSeconds(0.3f);
        var end = endFlyImgPos;
        var time = 0f;
        // The flight lasts one second, and the clamp makes the last step evaluate at exactly 1.
        // Without a curve, time itself is used, which gives an even motion.
        while (time < 1f)
        {
            yield return null;
            time = MathF.Min(time + Time.deltaTime, 1f);
            var p = imgFlyCurve?.Evaluate(time) ?? time;
            var s = imgScaleCurve?.Evaluate(time) ?? time;
            t.anchoredPosition = Vector2.Lerp(start, end, p);
            // Scale runs from 1 at s = 0 to 0.3 at s = 1; s = 0.5 gives 0.65.
            var scale = 1f + (0.3f - 1f) * s;
            t.localScale = new Vector3(scale, scale, 1);
        }
        t.SetParent(eliminateFlyImgPoolParent);
        img.gameObject.SetActive(false);
    }
}
