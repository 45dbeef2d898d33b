/*
 * Drives one board piece: where it stands, which look it shows, and how it moves, shakes, reacts
 * to a swipe and leaves the board. A swipe goes to EliminateGameManager. SetLocation runs a Move
 * coroutine and StartShake a Shake coroutine; both write anchoredPosition, so SetLocation ends a
 * running shake before it moves. A look takes two steps in order: SetNormalCapsuleType sets the
 * colour and clears the special kind, then SetSpecialType may replace the look. EliminateSelf
 * hides the capsule and hands it to the pool parent, and ResetSelf prepares it for a cell again.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Routines;
using Engine.UI;

namespace FarmGame.Board;

/// <summary>One capsule on the board: its cell, colour and special kind, its looks, its moves and shakes, and the swipe input.</summary>
public sealed class SingleCapsule : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>Layout units between two cells of the board art.</summary>
    public const float CellPitch = 132f;
    /// <summary>
    /// Units per second at the start of a move. With the acceleration, one cell of 132 units takes
    /// about 0.12 s, since 1000t + 1000t² = 132.
    /// </summary>
    private const float MoveSpeed = 1000f;
    private const float MoveAcceleration = 2000f;

    public bool isPointerDown;
    public bool isEliminated;
    public CapsuleLocation location;
    public RectTransform rectTransform;
    public SingleCapsuleType capsuleType;
    public SpecialCapsuleType specialType;
    /// <summary>
    /// Stays true through a chain of moves when a finished move's action starts the next one.
    /// </summary>
    public bool isMoving;
    /// <summary>
    /// True while a shake runs. StartShake then refuses a second one, and SetLocation starts from
    /// theStartPosBefore instead of the displaced position.
    /// </summary>
    public bool isAnimating;
    public int eliminateState;
    public Vector2 theStartPosBefore;
    public Image normalImage;
    /// <summary>
    /// One object per colour, indexed by (int)capsuleType, as in the vertical and bomb arrays; the
    /// colour bomb has a single look for all colours.
    /// </summary>
    public GameObject[] specialCapsule_Horizon;
    public GameObject[] specialCapsule_Vertical;
    public GameObject[] specialCapsule_Boom;
    public GameObject specialCapsule_Doom;

    private Coroutine moveRoutine;
    private Coroutine shakeRoutine;

    protected override void Awake()
    {
        rectTransform = transform;
        // SetLocation and ResetSelf write into this object without creating one, so it has to
        // exist before either is called.
        location = new CapsuleLocation();
        specialType = SpecialCapsuleType.Normal;
        isMoving = false;
        isAnimating = false;
        eliminateState = 0;
    }

    /// <summary>
    /// Cell (0, 0) lies at the origin, and cell (2, 3) at (264, 396).
    /// </summary>
    public static Vector2 CellPosition(int x, int y) => new(CellPitch * x, CellPitch * y);

    public void OnPointerDown(PointerEventData eventData) => isPointerDown = true;

    public void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    /// <summary>
    /// A swipe counts when the pointer leaves the capsule while pressed. Clearing the flag first
    /// allows one swipe per press, and the direction comes from this event's delta alone.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData)
    {
        if (!isPointerDown) return;
        isPointerDown = false;
        var direction = BoardRules.SwipeDirection(eventData.delta);
        EliminateGameManager.instance?.ChangeCapsuleLocation(this, direction);
    }

    /// <summary>
    /// Takes over the cell at once, while the picture follows in Move. A move still under way is
    /// stopped where it is and its action is dropped without being called.
    /// </summary>
    public void SetLocation(int index_x, int index_y, Action action = null)
    {
        location.index_x = index_x;
        location.index_y = index_y;
        var start = rectTransform.anchoredPosition;
        if (isAnimating)
        {
            // the shake would keep writing positions, so it ends here and the move starts from its resting place
            start = theStartPosBefore;
            StopCoroutine(shakeRoutine);
            shakeRoutine = null;
            isAnimating = false;
        }
        StopCoroutine(moveRoutine);
        moveRoutine = null;
        // A hidden capsule gets no coroutine: it jumps to the cell and the action runs inside this
        // call, not on a later frame.
        if (!gameObject.activeInHierarchy)
        {
            rectTransform.anchoredPosition = CellPosition(index_x, index_y);
            action?.Invoke();
            return;
        }
        isMoving = true;
        moveRoutine = StartCoroutine(Move(start, CellPosition(index_x, index_y), action));
    }

    private IEnumerator Move(Vector2 start, Vector2 target, Action action)
    {
        rectTransform.anchoredPosition = start;
        var offset = target - start;
        // Normalizing a zero vector would give NaN, so a move to the present position keeps a zero
        // direction and ends after one frame.
        var direction = offset.LengthSquared() > 0 ? Vector2.Normalize(offset) : Vector2.Zero;
        var speed = MoveSpeed;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var dt = Time.deltaTime;
            rectTransform.anchoredPosition += direction * speed * dt;
            speed += MoveAcceleration * dt;
            // The dot product drops to zero or below once the target is reached or passed, so a
            // long frame ends exactly on the cell rather than beyond it.
            if (Vector2.Dot(target - rectTransform.anchoredPosition, direction) <= 0)
            {
                rectTransform.anchoredPosition = target;
                // Cleared before the action runs, so that a SetLocation call inside it leaves a
                // new routine here and the check below keeps isMoving true.
                moveRoutine = null;
                action?.Invoke();
                // the action may have sent the capsule on a new move (a swap moving back)
                if (moveRoutine == null) isMoving = false;
                yield break;
            }
        }
    }

    public CapsuleLocation GetLocation() => location;

    /// <summary>
    /// Also resets the special kind, so a special capsule needs SetSpecialType called after this,
    /// never before.
    /// </summary>
    public void SetNormalCapsuleType(SingleCapsuleType type)
    {
        HideAllCapsuleObjs();
        capsuleType = type;
        specialType = SpecialCapsuleType.Normal;
        if (normalImage == null) return;
        normalImage.gameObject.SetActive(true);
        var sprites = EliminateGameManager.instance?.capsuleSprites;
        var i = (int)type;
        // The enum value is the sprite index; a value outside the list leaves the earlier sprite
        // in place.
        if (sprites != null && i >= 0 && i < sprites.Length) normalImage.sprite = sprites[i];
    }

    /// <summary>
    /// Normal only records the kind and leaves the visible look alone; SetNormalCapsuleType is what
    /// brings the plain image back. The other looks depend on capsuleType, so the colour must be
    /// set first.
    /// </summary>
    public void SetSpecialType(SpecialCapsuleType special)
    {
        specialType = special;
        if (special == SpecialCapsuleType.Normal) return;
        HideAllCapsuleObjs();
        switch (special)
        {
            case SpecialCapsuleType.Horizon:
            case SpecialCapsuleType.TriggeredHorizon:
                ShowLook(specialCapsule_Horizon);
                break;
            case SpecialCapsuleType.Vertical:
            case SpecialCapsuleType.TriggeredVertical:
                ShowLook(specialCapsule_Vertical);
                break;
            case SpecialCapsuleType.Boom:
            case SpecialCapsuleType.BigBoom:
            case SpecialCapsuleType.TriggeredBoom:
                ShowLook(specialCapsule_Boom);
                break;
            case SpecialCapsuleType.Doom:
                specialCapsule_Doom?.SetActive(true);
                break;
        }
    }

    private void ShowLook(GameObject[] looks)
    {
        var i = (int)capsuleType;
        if (looks != null && i >= 0 && i < looks.Length) looks[i]?.SetActive(true);
    }

    public void HideAllCapsuleObjs()
    {
        normalImage?.gameObject.SetActive(false);
        HideAll(specialCapsule_Horizon);
        HideAll(specialCapsule_Vertical);
        HideAll(specialCapsule_Boom);
        specialCapsule_Doom?.SetActive(false);
    }

    private static void HideAll(GameObject[] looks)
    {
        if (looks == null) return;
        foreach (var g in looks) g?.SetActive(false);
    }

    /// <summary>
    /// Ignored during a shake, because theStartPosBefore would otherwise be taken from a displaced
    /// position and the capsule would not return to its place.
    /// </summary>
    public void StartShake(Vector2 direction, float distance)
    {
        if (!gameObject.activeInHierarchy || isAnimating) return;
        theStartPosBefore = rectTransform.anchoredPosition;
        isAnimating = true;
        var d = direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.Zero;
        shakeRoutine = StartCoroutine(Shake(theStartPosBefore, d, distance));
    }

    /// <summary>
    /// Goes out over d1 seconds and back over d2. Curves are read at 0..1 of each phase; without
    /// them the path is linear, so with distance 10 and d1 = 0.1 the offset at 0.05 s is 5.
    /// </summary>
    private IEnumerator Shake(Vector2 start, Vector2 direction, float distance)
    {
        var m = EliminateGameManager.instance;
        var d1 = m != null ? m.shakeDuration : 0.1f;
        var d2 = m != null ? m.shakeDuration_2 : 0.2f;
        var c1 = m?.curve_1;
        var c2 = m?.curve_2;
        var t = 0f;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            t += Time.deltaTime;
            if (t > d1) break;
            rectTransform.anchoredPosition = start + direction * Eval(c1, t / d1, t / d1) * distance;
        }
        rectTransform.anchoredPosition = start + direction * distance;
        t = 0f;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            t += Time.deltaTime;
            if (t > d2) break;
            rectTransform.anchoredPosition = start + direction * Eval(c2, t / d2, 1 - t / d2) * distance;
        }
        // Restores the exact start, since the last frame drawn can fall short of the end of the
        // curve.
        rectTransform.anchoredPosition = start;
        shakeRoutine = null;
        isAnimating = false;
    }

    private static float Eval(AnimationCurve c, float t, float fallback) => c != null ? c.Evaluate(t) : fallback;

    public void EliminateSelf()
    {
        var m = EliminateGameManager.instance;
        // Hiding ends the move and shake routines, so their flags end with them.
        gameObject.SetActive(false);
        moveRoutine = shakeRoutine = null;
        isMoving = false;
        isAnimating = false;
        if (m != null && m.thePoolParent != null) rectTransform.SetParent(m.thePoolParent);
        // Read before the position is zeroed, because the flying image of a normal capsule starts
        // from it.
        var remembered = rectTransform.anchoredPosition;
        rectTransform.anchoredPosition = Vector2.Zero;
        if (m == null) return;
        var cell = CellPosition(location.index_x, location.index_y);
        // Kinds without a case, such as Boom or Doom, disappear with no effect started from here.
        switch (specialType)
        {
            case SpecialCapsuleType.TriggeredHorizon:
                m.StartBoomParticle(cell, 2);
                break;
            case SpecialCapsuleType.TriggeredVertical:
                m.StartBoomParticle(cell, 3);
                break;
            case SpecialCapsuleType.Normal:
                m.PlayNormalParticle(location.index_x, location.index_y);
                EliminateFly.instance?.StartFlyImg(remembered);
                break;
        }
    }

    /// <summary>
    /// Ends leftover routines before placing the capsule, or they would go on writing positions.
    /// The object's active state and parent are not touched, so reuse after EliminateSelf needs
    /// both set by the caller.
    /// </summary>
    public void ResetSelf(int index_x, int index_y, SingleCapsuleType type)
    {
        StopCoroutine(moveRoutine);
        StopCoroutine(shakeRoutine);
        moveRoutine = shakeRoutine = null;
        isPointerDown = false;
        isEliminated = false;
        isMoving = false;
        isAnimating = false;
        eliminateState = 0;
        location.index_x = index_x;
        location.index_y = index_y;
        rectTransform.anchoredPosition = CellPosition(index_x, index_y);
        SetNormalCapsuleType(type);
    }
}
