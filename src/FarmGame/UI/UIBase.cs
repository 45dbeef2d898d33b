/*
 * Gives a panel its open and close sequence. Show activates the object and hands the data to
 * OnShow, then either starts an enter animation or puts the panel straight at rest; both routes
 * end in OnShowAnimatorFinished. Hide calls OnHide first and leaves switching the object off to
 * OnHideAnimatorFinished, which runs after the exit animation or at once. Right picks the slide or
 * the pop through two overridable methods, and the rect that moves is aniRect or, without one, the
 * panel itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace FarmGame.UI;

/// <summary>
/// The base of every compiled panel: show/hide with overridable hooks and two enter/exit animations (slide
/// from the right, or pop), all on unscaled time so they finish while the game clock is stopped.
/// </summary>
public class UIBase : MonoBehaviour, NativeClosedListener
{
    public string titleStr;
    public bool backable;
    public bool noStack;
    public RectTransform aniRect;
    public bool Right;

    public const int AniPop = 1;
    public const int AniRight = 0;
    public const float EnterSeconds = 0.3f;
    public const float ExitSeconds = 0.2f;

    public virtual string GetTitle() => titleStr ?? "";
    public virtual void OnShow(object data) { }
    public virtual void OnHide() { }
    public virtual bool IsPauseGame() => true;
    public virtual bool IsBackEnable() => backable;
    public virtual bool Block() => false;
    protected virtual void OnShowAnimatorFinished() { }
    /// <summary>
    /// Switches the panel off at the end of either hide route; an override that leaves out the base
    /// call keeps the object active.
    /// </summary>
    protected virtual void OnHideAnimatorFinished() => gameObject.SetActive(false);
    /// <summary>
    /// DoEnterAni tests for AniPop alone, so an override that returns any other number gets the
    /// slide.
    /// </summary>
    protected virtual int GetEnterAniType() => Right ? AniRight : AniPop;
    protected virtual int GetExitAniType() => Right ? AniRight : AniPop;

    /// <summary>
    /// Brings the panel up with no animation and without OnShowAnimatorFinished; OnShow receives
    /// null here, so overrides must accept missing data.
    /// </summary>
    public virtual void Back()
    {
        gameObject.SetActive(true);
        OnShow(null);
    }

    protected virtual RectTransform GetAniRectTransform() => aniRect != null ? aniRect : transform;

    public virtual void onNativeClosed()
    {
        if (this == null) return;
        var rect = GetAniRectTransform();
        if (rect != null) rect.anchoredPosition = Vector2.Zero;
    }

    public void Show(object data, bool ani)
    {
        gameObject.SetActive(true);
        OnShow(data);
        if (ani)
        {
            DoEnterAni();
            return;
        }
        var own = transform;
        own.localScale = Vector3.One;
        own.anchoredPosition = Vector2.Zero;
        OnShowAnimatorFinished();
    }

    public void Hide(bool ani)
    {
        OnHide();
        if (ani) DoExitAni();
        else OnHideAnimatorFinished();
    }

    private void DoEnterAni()
    {
        if (GetEnterAniType() == AniPop) PopIn(null);
        else RightIn(null);
    }

    private void DoExitAni()
    {
        if (GetExitAniType() == AniPop) PopOut(null);
        else RightOut(null);
    }

    protected void RightIn(RectTransform rect)
    {
        rect ??= GetAniRectTransform();
        if (rect == null) { OnShowAnimatorFinished(); return; }
        // PopOut ends at scale zero, so the slide restores full size or the rect would move in
        // unseen.
        rect.localScale = Vector3.One;
        // Starts one own width to the right: a rect 1080 wide goes from (1080, 0) to (0, 0), as
        // target reads the Y just set.
        rect.anchoredPosition = new Vector2(rect.rect.width, 0f);
        var target = new Vector2(0f, rect.anchoredPosition.Y);
        rect.TweenAnchorPos(target, EnterSeconds).SetUpdate(true).OnComplete(OnShowAnimatorFinished);
    }

    protected void RightOut(RectTransform rect)
    {
        rect ??= GetAniRectTransform();
        if (rect == null) { OnHideAnimatorFinished(); return; }
        var target = new Vector2(rect.rect.width, rect.anchoredPosition.Y);
        rect.TweenAnchorPos(target, ExitSeconds).SetUpdate(true).OnComplete(OnHideAnimatorFinished);
    }

    protected void PopIn(RectTransform rect)
    {
        rect ??= GetAniRectTransform();
        if (rect == null) { OnShowAnimatorFinished(); return; }
        rect.localScale = new Vector3(0f, 0f, 1f);
        rect.TweenScale(1f, EnterSeconds).SetUpdate(true).OnComplete(OnShowAnimatorFinished);
    }

    protected void PopOut(RectTransform rect)
    {
        rect ??= GetAniRectTransform();
        if (rect == null) { OnHideAnimatorFinished(); return; }
        rect.TweenScale(0f, ExitSeconds).SetUpdate(true).OnComplete(OnHideAnimatorFinished);
    }
}
