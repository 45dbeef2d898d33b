using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace FarmGame.Verification;

/// <summary>
/// The puzzle's slider handle: pressed, it follows the pointer along the track and drags the piece with it;
/// released, it springs back and the puzzle is judged. Pointer positions arrive in canvas units (the screen layer
/// has no camera of its own), so they are turned into the track's space through its layout.
/// </summary>
public class VerifySlider : MonoBehaviour, IPointerDownHandler
{
    /// <summary>The handle's parent: the space the handle moves in.</summary>
    public RectTransform rectTransform_P;
    public RectTransform rectTransform;
    public Vector2 beginPos = new(-330, -283);
    public Vector2 endPos = new(330, -283);
    public Vector2 clickOffset;
    /// <summary>The hint text, hidden while the handle is held.</summary>
    public GameObject guideTxtObj;
    public bool isClicked;
    /// <summary>The handle's distance from <see cref="beginPos"/>.</summary>
    public float slideOffsetToBegin;

    public void Initialization()
    {
        rectTransform = transform;
        rectTransform_P = transform.parent;
        beginPos = new Vector2(-330, -283);
        endPos = new Vector2(330, -283);
        slideOffsetToBegin = 0;
        rectTransform.anchoredPosition = beginPos;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (rectTransform == null || rectTransform_P == null) return;
        var p = ToTrack(eventData.position);
        isClicked = true;
        clickOffset = rectTransform.anchoredPosition - p;
        if (guideTxtObj != null) guideTxtObj.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonUp(0) && isClicked)
        {
            isClicked = false;
            rectTransform.anchoredPosition = beginPos;
            if (guideTxtObj != null) guideTxtObj.SetActive(true);
            VerifySystem.instance?.JudgeIsCorrect();
            return;
        }
        if (Input.GetMouseButton(0) && isClicked)
        {
            var p = ToTrack(Input.mousePosition);
            var x = Math.Clamp(p.X + clickOffset.X, beginPos.X, endPos.X);
            rectTransform.anchoredPosition = new Vector2(x, beginPos.Y);
            slideOffsetToBegin = x - beginPos.X;
            VerifySystem.instance?.StartMovePiece(slideOffsetToBegin);
        }
    }

    protected override void OnDisable()
    {
        // a panel closed under a held handle must not judge the next release anywhere else
        isClicked = false;
        if (guideTxtObj != null) guideTxtObj.SetActive(true);
    }

    /// <summary>A canvas point as an anchored position of the handle in its parent.</summary>
    public Vector2 ToTrack(Vector2 canvasPoint)
    {
        rectTransform_P.GetWorld(out var pivotWorld, out var scale, out var size);
        if (scale.X == 0) scale.X = 1;
        if (scale.Y == 0) scale.Y = 1;
        var local = (canvasPoint - pivotWorld) / scale;
        return local + size * rectTransform_P.pivot - rectTransform.anchorMin * size;
    }
}
