/*
 * Runs the capsule board as a loop driven by eliminateState. Update scans the board when a scan is
 * pending and nothing moves; lines found start a wave, otherwise the board goes Idle and
 * ChangeCapsuleLocation accepts a swap. RunWave removes the listed capsules and collects what
 * their special kinds hit for a follow-up wave, until a wave collects nothing. Then
 * Eliminate_After waits for animations, and FallAndRefill closes the gaps and asks for a new scan.
 * singleCapsules holds the live board, and SyncGrid copies it into the grid that BoardRules works
 * on.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using FarmGame.Audio;
using FarmGame.FarmClient;
using FarmGame.Guide;
using FarmGame.Shell;

namespace FarmGame.Board;

/// <summary>
/// The 8 x 7 capsule board: builds it, takes swaps, scans for lines while idle, runs the elimination waves with
/// their special capsules, and lets the board fall and refill.
/// </summary>
public sealed class EliminateGameManager : MonoBehaviour
{
    public const int Columns = CapsuleGrid.Width;
    public const int Rows = CapsuleGrid.Height;
    private const float Pitch = SingleCapsule.CellPitch;

    public static EliminateGameManager instance;

    /// <summary>
    /// Indexed [column][row]. Scans and blasts find capsules through this array, while a capsule's
    /// own location tells where its blast is centred, so a move has to update both.
    /// </summary>
    public SingleCapsule[][] singleCapsules;
    public GameObject singleCapsuleTemplate;
    public RectTransform capsuleParent;
    public Sprite[] capsuleSprites;
    public RectTransform thePoolParent;
    /// <summary>
    /// Idle is the only state that takes a swap, and ScanPending the only one in which Update
    /// scans. WaveRunning shuts out both until FallAndRefill sets ScanPending again.
    /// </summary>
    public BoardState eliminateState;
    public float shakeDuration = 0.08f;
    public float shakeDuration_2 = 0.25f;
    public AnimationCurve curve_1;
    public AnimationCurve curve_2;
    public bool isBoomEffecting;
    public RectTransform normalParticleParent;
    public GameObject particle_Normal;
    /// <summary>
    /// One effect per cell, fixed in place and not pooled. The entries stay null when
    /// particle_Normal is not set.
    /// </summary>
    public BoomEffectParticle[][] normalParticles;

    public RectTransform particlePoolParent_Boom;
    public GameObject particle_Boom;
    public RectTransform particlePoolParent_Horizon;
    public GameObject particle_Horizon;
    public RectTransform particlePoolParent_Vertical;
    public GameObject particle_Vertical;
    public RectTransform particlePoolParent_BigBoom;
    public GameObject particle_BigBoom;
    public RectTransform particlePoolParent_DistributionBlue;
    public GameObject particle_DistributionBlue;
    public RectTransform particlePoolParent_DistributionYellow;
    public GameObject particle_DistributionYellow;
    public RectTransform particleParent;
    public GameObject doomAndDoomRect;
    /// <summary>Set by the audio controller when the special-capsule sound starts; the next wave then stays silent.</summary>
    public bool isGainedSpecialCapsule;

    /// <summary>Raised after each wave with the number of capsules it removed.</summary>
    public event Action<int> WaveCounted;

    /// <summary>
    /// One grid serves all rule calls. Each SyncGrid overwrites it, so a returned grid is only good
    /// until the next call.
    /// </summary>
    private readonly CapsuleGrid grid = new();
    private readonly ScanResult scan = new();
    private bool created;

    protected override void OnEnable()
    {
        // The board is built once; enabling the object again later keeps the capsules and the
        // state as they are.
        if (created) return;
        created = true;
        instance = this;
        Initialization();
        eliminateState = BoardState.ScanPending;
        isGainedSpecialCapsule = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Without sprites four colours are used. The same number goes to the refill rule, so capsules
    /// that fall in draw on the same range as the first ones.
    /// </summary>
    private int ColourCount => capsuleSprites != null && capsuleSprites.Length > 0 ? capsuleSprites.Length : 4;

    /// <summary>
    /// The upper bound is exclusive, so the result is 0 to ColourCount - 1, and the lowest values
    /// of SingleCapsuleType have to be the colours.
    /// </summary>
    private SingleCapsuleType RandomColour() => (SingleCapsuleType)Engine.Core.Random.Range(0, ColourCount);

    public void Initialization()
    {
        singleCapsules = new SingleCapsule[Columns][];
        normalParticles = new BoomEffectParticle[Columns][];
        for (var x = 0; x < Columns; x++)
        {
            singleCapsules[x] = new SingleCapsule[Rows];
            normalParticles[x] = new BoomEffectParticle[Rows];
            for (var y = 0; y < Rows; y++)
            {
                var go = Instantiate(singleCapsuleTemplate, capsuleParent);
                go.name = CapsuleName(x, y);
                go.SetActive(true);
                var capsule = go.GetComponent<SingleCapsule>();
                capsule.rectTransform.anchoredPosition = SingleCapsule.CellPosition(x, y);
                capsule.SetLocation(x, y);
                capsule.isEliminated = false;
                singleCapsules[x][y] = capsule;
                capsule.SetNormalCapsuleType(RandomColour());

                if (particle_Normal != null)
                {
                    var fx = Instantiate(particle_Normal, normalParticleParent);
                    fx.transform.anchoredPosition = SingleCapsule.CellPosition(x, y);
                    normalParticles[x][y] = fx.GetComponent<BoomEffectParticle>();
                    fx.SetActive(false);
                }
            }
        }
        particle_Normal?.SetActive(false);
        // Runs after the loop has filled every cell, so a stored layout finds a capsule in each of
        // them.
        if (EliminateScore.instance != null) EliminateScore.instance.SetEliminateCapsules();
        else EliminateScore.LoadStoredLayout(this);
    }

    public static string CapsuleName(int x, int y) => "S_" + x + "_" + y;

    public SingleCapsule[][] GetSingleCapsules() => singleCapsules;

    /// <summary>
    /// Gives null off the board, which lets the ring and border shakes walk over the edge without
    /// checks of their own.
    /// </summary>
    public SingleCapsule At(int x, int y) => CapsuleGrid.Inside(x, y) ? singleCapsules[x][y] : null;

    public bool DetectIsMoving()
    {
        for (var x = 0; x < Columns; x++)
        for (var y = 0; y < Rows; y++)
        {
            var c = singleCapsules[x][y];
            if (c != null && (c.isMoving || c.isAnimating)) return true;
        }
        return false;
    }

    /// <summary>
    /// Asks only about capsules that stay: one already marked isEliminated does not hold up the
    /// fall. DetectIsMoving is stricter and counts any animating capsule.
    /// </summary>
    public bool DetectIsBoomEffecting()
    {
        for (var x = 0; x < Columns; x++)
        for (var y = 0; y < Rows; y++)
        {
            var c = singleCapsules[x][y];
            if (c != null && c.isAnimating && !c.isEliminated) return true;
        }
        return false;
    }

    /// <summary>Copies colours and kinds of the board into the rule grid.</summary>
    public CapsuleGrid SyncGrid()
    {
        for (var x = 0; x < Columns; x++)
        for (var y = 0; y < Rows; y++)
        {
            var c = singleCapsules[x][y];
            if (c == null) grid.Clear(x, y);
            else grid.Set(x, y, (int)c.capsuleType, c.specialType);
        }
        return grid;
    }

    protected override void Update()
    {
        var loading = Loading.instance;
        // While the loading panel is visible no scan starts, and isBoomEffecting keeps its last
        // value.
        if (loading != null && loading.loadPanelObj != null && loading.loadPanelObj.activeInHierarchy) return;
        if (eliminateState == BoardState.ScanPending && !DetectIsMoving()) DetectEliminate_TotalDetect();
        isBoomEffecting = DetectIsBoomEffecting();
    }

    // ---- swaps ----

    public void ChangeCapsuleLocation(SingleCapsule a, int direction)
    {
        // A swap needs a settled board: with a wave running, a scan pending or a capsule still
        // moving, the swipe is dropped and not queued.
        if (a == null || eliminateState != BoardState.Idle || DetectIsMoving()) return;
        var ax = a.location.index_x;
        var ay = a.location.index_y;
        if (!BoardRules.TryNeighbour(ax, ay, direction, out var bx, out var by)) return;
        var b = singleCapsules[bx][by];
        if (b == null) return;
        // the start tutorial lets through only the swap it shows
        if (NoobGuide.instance != null && !NoobGuide.instance.AllowsSwap(ax, ay, bx, by)) return;
        var pair = BoardRules.Classify(a.specialType, b.specialType);
        if (pair == PairClass.None)
        {
            PlainSwap(a, b);
            return;
        }
        // Both capsules change places in the array before the combination runs, so it finds the
        // final layout when a arrives. Unlike PlainSwap, nothing here is undone if no line forms.
        singleCapsules[ax][ay] = b;
        singleCapsules[bx][by] = a;
        b.gameObject.name = CapsuleName(ax, ay);
        a.gameObject.name = CapsuleName(bx, by);
        b.SetLocation(ax, ay);
        Action arrive = pair switch
        {
            PairClass.LineLine => () => LineAndLine(a, b),
            PairClass.BombBomb => () => BombAndBomb(a, b),
            PairClass.BombLine => () => BombAndLine(a, b),
            PairClass.DoomDoom => () => DoomAndDoom(),
            PairClass.DoomSpecial => () => DoomAndSpecial(a, b),
            _ => () => DoomAndPlain(a, b),
        };
        a.SetLocation(bx, by, arrive);
        // Leaving Idle refuses further swaps at once. For DoomSpecial the state stays as it is, so
        // Update does not scan while the particles are on their way to the capsules.
        if (pair != PairClass.DoomSpecial) eliminateState = BoardState.ScanPending;
    }

    /// <summary>
    /// The two arrivals may come in either order. Each callback stores 1 for a line or 0 for none
    /// and calls Decide, which waits while either result is still -100. If both are 0 the capsules
    /// go back and the state stays Idle; a single hit is enough to start a wave from the list both
    /// checks have filled.
    /// </summary>
    private void PlainSwap(SingleCapsule a, SingleCapsule b)
    {
        int ax = a.location.index_x, ay = a.location.index_y;
        int bx = b.location.index_x, by = b.location.index_y;
        singleCapsules[ax][ay] = b;
        singleCapsules[bx][by] = a;
        var swapList = new List<SingleCapsule>();
        var resultA = -100;
        var resultB = -100;
        void Decide()
        {
            if (resultA == -100 || resultB == -100) return;
            if (resultA == 0 && resultB == 0)
            {
                singleCapsules[ax][ay] = a;
                singleCapsules[bx][by] = b;
                a.SetLocation(ax, ay);
                b.SetLocation(bx, by);
                return;
            }
            NewStartBoom(swapList, 0);
        }
        b.SetLocation(ax, ay, () =>
        {
            resultB = DetectEliminate_Slide(b, swapList) ? 1 : 0;
            Decide();
        });
        a.SetLocation(bx, by, () =>
        {
            resultA = DetectEliminate_Slide(a, swapList) ? 1 : 0;
            Decide();
        });
    }

    /// <summary>Whether a capsule that just arrived at its cell forms a line; marks the line and fills the swap list.</summary>
    public bool DetectEliminate_Slide(SingleCapsule c, List<SingleCapsule> list)
    {
        // The grid is copied from the array, where both swapped capsules already stand in their
        // new cells, so the first to arrive is judged on the final layout too.
        var g = SyncGrid();
        var x = c.location.index_x;
        var y = c.location.index_y;
        var up = g.Run(x, y, 0, 1);
        var down = g.Run(x, y, 0, -1);
        var right = g.Run(x, y, 1, 0);
        var left = g.Run(x, y, -1, 0);
        // The runs leave out c itself, so 1 to the left and 1 to the right give h = 2, a line of
        // three. An L or T shape passes both tests below and marks both arms.
        var h = left + right;
        var v = up + down;
        if (h >= 2)
        {
            MarkRun(x, y, -1, 0, left, list);
            MarkRun(x, y, 1, 0, right, list);
        }
        if (v >= 2)
        {
            MarkRun(x, y, 0, 1, up, list);
            MarkRun(x, y, 0, -1, down, list);
        }
        var oldKind = c.specialType;
        if (!BoardRules.DecideSlide(h, v, out var created)) return false;
        if (created == SpecialCapsuleType.Normal)
        {
            // c joins the list with its special kind untouched, so if it was a line or bomb
            // capsule, RunWave sets off its effect.
            c.isEliminated = true;
            if (!list.Contains(c)) list.Add(c);
            eliminateState = BoardState.ScanPending;
            return true;
        }
        c.SetSpecialType(created);
        PlayAudio(3, 1f);
        eliminateState = BoardState.ScanPending;
        // c stays on the board as the new kind, so the wave cannot fire what it was before; the
        // old effect is applied here instead. A Horizon capsule that becomes a new special thus
        // still takes the rest of its row. oldKind had to be read before SetSpecialType replaced
        // it.
        ApplyOldKind(c, oldKind, list);
        return true;
    }

    private void MarkRun(int x, int y, int dx, int dy, int count, List<SingleCapsule> list)
    {
        for (var k = 1; k <= count; k++)
        {
            var c = singleCapsules[x + dx * k][y + dy * k];
            c.isEliminated = true;
            list.Add(c);
        }
    }

    /// <summary>
    /// Adds what the old kind hits to the list, leaving out c so that the new special survives. The
    /// isEliminated mark is left to RunWave, which sets it when it reaches each entry.
    /// </summary>
    private void ApplyOldKind(SingleCapsule c, SpecialCapsuleType oldKind, List<SingleCapsule> list)
    {
        var x = c.location.index_x;
        var y = c.location.index_y;
        var cell = SingleCapsule.CellPosition(x, y);
        switch (oldKind)
        {
            case SpecialCapsuleType.Horizon:
                for (var i = 0; i < Columns; i++) AddIfAbsent(singleCapsules[i][y], c, list);
                StartBoomParticle(cell, 2);
                break;
            case SpecialCapsuleType.Vertical:
                for (var j = 0; j < Rows; j++) AddIfAbsent(singleCapsules[x][j], c, list);
                StartBoomParticle(cell, 3);
                break;
            case SpecialCapsuleType.Boom:
                for (var i = Math.Max(x - 1, 0); i <= Math.Min(x + 1, Columns - 1); i++)
                for (var j = Math.Max(y - 1, 0); j <= Math.Min(y + 1, Rows - 1); j++)
                    AddIfAbsent(singleCapsules[i][j], c, list);
                StartBoomParticle(cell, 1);
                ShakeRing(x, y, 2, 50, cell);
                ShakeColumnsUp(x - 1, x + 1, y + 3, 20);
                break;
        }
    }

    /// <summary>
    /// A blast can cross the line that is already in the list; RunWave counts by entry, so a second
    /// one would count the capsule twice.
    /// </summary>
    private static void AddIfAbsent(SingleCapsule e, SingleCapsule except, List<SingleCapsule> list)
    {
        if (e != null && e != except && !list.Contains(e)) list.Add(e);
    }

    /// <summary>Shakes, away from a point, every capsule not being removed on the square ring at the given distance.</summary>
    private void ShakeRing(int cx, int cy, int radius, float distance, Vector2 from)
    {
        for (var x = cx - radius; x <= cx + radius; x++)
        for (var y = cy - radius; y <= cy + radius; y++)
        {
            // Keeps the cells whose larger axis distance equals the radius. Radius 2 is the rim of
            // a 5 x 5 square, 25 - 9 = 16 cells, fewer near an edge, where At gives null.
            if (Math.Max(Math.Abs(x - cx), Math.Abs(y - cy)) != radius) continue;
            ShakeAway(At(x, y), from, distance);
        }
    }

    private void ShakeBorder(int x0, int y0, int x1, int y1, float distance, Vector2 from)
    {
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        {
            // Skips the inside of the rectangle, so only its outer line is shaken. The corners may
            // lie off the board.
            if (x != x0 && x != x1 && y != y0 && y != y1) continue;
            ShakeAway(At(x, y), from, distance);
        }
    }

    private static void ShakeAway(SingleCapsule c, Vector2 from, float distance)
    {
        // Capsules about to vanish are left out by their mark, so a caller has to set isEliminated
        // before it starts the shake.
        if (c == null || c.isEliminated) return;
        c.StartShake(c.rectTransform.anchoredPosition - from, distance);
    }

    /// <summary>
    /// Nudges the part of the columns above a blast straight up. Columns and rows are clamped to
    /// the board, and a fromRow above the top row shakes nothing.
    /// </summary>
    private void ShakeColumnsUp(int x0, int x1, int fromRow, float distance)
    {
        for (var x = Math.Max(x0, 0); x <= Math.Min(x1, Columns - 1); x++)
        for (var y = Math.Max(fromRow, 0); y < Rows; y++)
        {
            var c = singleCapsules[x][y];
            if (c != null && !c.isEliminated) c.StartShake(Vector2.UnitY, distance);
        }
    }

    // ---- board scan ----

    public void DetectEliminate_TotalDetect()
    {
        if (!BoardRules.Scan(SyncGrid(), scan))
        {
            // Idle is set before the check for possible swaps, because a board without one is
            // recoloured and put back to ScanPending; the other order would overwrite that.
            eliminateState = BoardState.Idle;
            DetectCantEliminate();
            return;
        }
        var group = new List<SingleCapsule>(scan.groupCount);
        for (var i = 0; i < scan.groupCount; i++)
        {
            var cell = scan.group[i];
            var c = singleCapsules[CapsuleGrid.XOf(cell)][CapsuleGrid.YOf(cell)];
            c.isEliminated = true;
            group.Add(c);
        }
        if (scan.createsSpecial)
        {
            var s = singleCapsules[scan.specialX][scan.specialY];
            s.SetSpecialType(scan.specialKind);
            // Has to come before the wave: this sound sets isGainedSpecialCapsule, which makes
            // RunWave leave out its own sound.
            PlayAudio(3, 1f);
        }
        NewStartBoom(group, 0);
    }

    public bool DetectCantEliminate()
    {
        if (BoardRules.HasUsefulSwap(SyncGrid())) return true;
        ReFreshCapsules();
        return false;
    }

    /// <summary>
    /// Recolours only Normal capsules; specials keep their kind and colour. The result is not
    /// checked here: the scan that follows removes any lines and, once there are none, tests again
    /// for a useful swap.
    /// </summary>
    public void ReFreshCapsules()
    {
        for (var x = 0; x < Columns; x++)
        for (var y = 0; y < Rows; y++)
        {
            var c = singleCapsules[x][y];
            if (c != null && c.specialType == SpecialCapsuleType.Normal) c.SetNormalCapsuleType(RandomColour());
        }
        eliminateState = BoardState.ScanPending;
    }

    // ---- waves ----

    public void NewStartBoom(List<SingleCapsule> list, float delayTime)
    {
        // Set before a delay as well, so no scan or swap comes in while the wave waits. Without a
        // delay the whole wave runs inside this call.
        eliminateState = BoardState.WaveRunning;
        if (delayTime <= 0) RunWave(list);
        else StartCoroutine(DelayAction(delayTime, () => RunWave(list)));
    }

    /// <summary>
    /// Keeps a bomb's cell and position from the moment it fired, so its effect can play 0.2
    /// seconds later without asking the capsule.
    /// </summary>
    private readonly struct QueuedBomb
    {
        public readonly int x, y;
        public readonly Vector2 position;

        public QueuedBomb(int x, int y, Vector2 position)
        {
            this.x = x;
            this.y = y;
            this.position = position;
        }
    }

    /// <summary>
    /// Handles one wave. Each entry is marked and its kind examined: a plain capsule goes at once,
    /// while a line or bomb capsule changes to its Triggered kind and goes in the next wave
    /// together with what it hits. The Triggered kinds match no case below, so they do not fire
    /// again, and the chain comes to an end.
    /// </summary>
    private void RunWave(List<SingleCapsule> list)
    {
        var next = new List<SingleCapsule>();
        var bombs = new List<QueuedBomb>();
        var count = 0;
        // The place for the points text is chosen before any capsule is removed; an empty list
        // uses zero.
        var picked = list.Count > 0 ? list[Engine.Core.Random.Range(0, list.Count)].rectTransform.anchoredPosition : Vector2.Zero;
        for (var n = 0; n < list.Count; n++)
        {
            var e = list[n];
            e.eliminateState = 1;
            e.isEliminated = true;
            var ex = e.location.index_x;
            var ey = e.location.index_y;
            switch (e.specialType)
            {
                case SpecialCapsuleType.Boom:
                    e.eliminateState = 0;
                    e.isEliminated = false;
                    e.specialType = SpecialCapsuleType.TriggeredBoom;
                    next.Add(e);
                    // e's own mark is 0 again, so it stands twice in the next wave
                    for (var i = Math.Max(ex - 1, 0); i <= Math.Min(ex + 1, Columns - 1); i++)
                    for (var j = Math.Max(ey - 1, 0); j <= Math.Min(ey + 1, Rows - 1); j++)
                        TakeInto(singleCapsules[i][j], next);
                    bombs.Add(new QueuedBomb(ex, ey, e.rectTransform.anchoredPosition));
                    break;
                case SpecialCapsuleType.Horizon:
                    // e is marked 1 already, so this loop passes over it and it is added by hand
                    // below. In a row where no other capsule has been taken yet, next gets 7 + 1 =
                    // 8 entries.
                    for (var i = 0; i < Columns; i++) TakeInto(singleCapsules[i][ey], next);
                    e.specialType = SpecialCapsuleType.TriggeredHorizon;
                    e.isEliminated = false;
                    next.Add(e);
                    break;
                case SpecialCapsuleType.Vertical:
                    for (var j = 0; j < Rows; j++) TakeInto(singleCapsules[ex][j], next);
                    e.specialType = SpecialCapsuleType.TriggeredVertical;
                    e.isEliminated = false;
                    next.Add(e);
                    break;
                case SpecialCapsuleType.Doom:
                    // The doom itself goes in this wave, since its mark stays set; capsules
                    // sharing its capsuleType follow in the next one.
                    for (var i = 0; i < Columns; i++)
                    for (var j = 0; j < Rows; j++)
                    {
                        var o = singleCapsules[i][j];
                        if (o != null && o.capsuleType == e.capsuleType) TakeInto(o, next);
                    }
                    break;
            }
            // Line and bomb capsules that fired just now have cleared their mark, so they are
            // counted and removed in the next wave, not in this one.
            if (e.isEliminated)
            {
                count++;
                e.EliminateSelf();
            }
        }

        var removed = count;
        // The score gets the plain count 1.3 seconds later, while the flying text shows ten points
        // per entry right away: a count of 3 shows 30.
        StartCoroutine(DelayAction(1.3f, () => EliminateScore.instance?.AddEliminateScore(removed)));
        EliminateFly.instance?.StartFlyTxt(count * 10, picked);
        // The saved flag outlives the session, so the event goes out for the first wave only.
        if (!SaveSystem.HasParameter(SaveParameter.Eliminate_First.ToString()))
        {
            SaveSystem.SaveParameter(SaveParameter.Eliminate_First.ToString(), 1);
            KLuaFunction.SentEvent("Clean_first");
        }
        AudioController.StartVibration(1);
        if (isGainedSpecialCapsule) isGainedSpecialCapsule = false;
        else PlayAudio(2, 1f);
        WaveCounted?.Invoke(count);

        // Nothing further was hit, so the chain is over and the board may fall.
        if (next.Count == 0)
        {
            Eliminate_After();
            return;
        }
        // The bomb effects play just before the wave that removes their surroundings. The state is
        // still WaveRunning during the 0.2 seconds.
        StartCoroutine(DelayAction(0.2f, () =>
        {
            foreach (var b in bombs) BombAction(b);
            NewStartBoom(next, 0);
        }));
    }

    private static void TakeInto(SingleCapsule c, List<SingleCapsule> next)
    {
        // Taking a capsule sets its mark to 1, so where two blasts of a wave overlap, a plain
        // neighbour is added once.
        if (c == null || c.eliminateState != 0) return;
        next.Add(c);
        c.eliminateState = 1;
    }

    private void BombAction(QueuedBomb b)
    {
        StartBoomParticle(SingleCapsule.CellPosition(b.x, b.y), 1);
        ShakeRing(b.x, b.y, 2, 50, b.position);
        // Min keeps the first row on the board: a bomb on row 5 gives Min(8, 6) = 6, so the top
        // row is still shaken.
        ShakeColumnsUp(b.x - 1, b.x + 1, Math.Min(b.y + 3, Rows - 1), 20);
    }

    // ---- pair combinations (run when the swiped capsule A arrives in B's old cell) ----

    private void LineAndLine(SingleCapsule a, SingleCapsule b)
    {
        // Both keep their kinds, so RunWave fires each from its own cell and the row or column it
        // hits goes in the wave after.
        NewStartBoom(new List<SingleCapsule> { a, b }, 0);
        SpecialCapsuleTrigger(null);
    }

    private void BombAndBomb(SingleCapsule a, SingleCapsule b)
    {
        int xa = a.location.index_x, ya = a.location.index_y, xb = b.location.index_x, yb = b.location.index_y;
        // The area reaches two cells beyond the pair on each side. Bombs at columns 3 and 4 of row
        // 3 give x 1..6 and y 1..5, so 6 x 5 = 30 capsules. The bounds stay unclamped for the
        // shakes below; only the loop cuts them to the board.
        int bx0 = Math.Min(xa, xb) - 2, bx1 = Math.Max(xa, xb) + 2, by0 = Math.Min(ya, yb) - 2, by1 = Math.Max(ya, yb) + 2;
        var list = new List<SingleCapsule>();
        for (var x = Math.Max(bx0, 0); x <= Math.Min(bx1, Columns - 1); x++)
        for (var y = Math.Max(by0, 0); y <= Math.Min(by1, Rows - 1); y++)
        {
            var c = singleCapsules[x][y];
            if (c == null) continue;
            c.isEliminated = true;
            list.Add(c);
        }
        // BigBoom has no case in RunWave, so neither bomb adds its own 3 x 3 blast. Other specials
        // in the area keep their kind and do fire.
        a.specialType = SpecialCapsuleType.BigBoom;
        b.specialType = SpecialCapsuleType.BigBoom;
        var mid = (SingleCapsule.CellPosition(xa, ya) + SingleCapsule.CellPosition(xb, yb)) / 2;
        StartBoomParticle(mid, 4);
        // Two borders, three and four cells outside the blast, shake with falling strength; parts
        // that lie off the board are skipped.
        ShakeBorder(bx0 - 3, by0 - 3, bx1 + 3, by1 + 3, 100, mid);
        ShakeBorder(bx0 - 4, by0 - 4, bx1 + 4, by1 + 4, 50, mid);
        ShakeColumnsUp(bx0, bx1, by1 + 5, 25);
        NewStartBoom(list, 0);
        SpecialCapsuleTrigger(list);
    }

    /// <summary>
    /// Widens the line to three rows or three columns centred on the cell where a arrived. Away
    /// from the edge three rows make 24 capsules; on row 0 only rows 0 and 1 are left, which makes
    /// 16.
    /// </summary>
    private void BombAndLine(SingleCapsule a, SingleCapsule b)
    {
        var xa = a.location.index_x;
        var ya = a.location.index_y;
        var list = new List<SingleCapsule>();
        if (a.specialType == SpecialCapsuleType.Horizon || b.specialType == SpecialCapsuleType.Horizon)
        {
            for (var y = Math.Max(ya - 1, 0); y <= Math.Min(ya + 1, Rows - 1); y++)
            {
                for (var x = 0; x < Columns; x++) MarkInto(singleCapsules[x][y], list);
                StartBoomParticle(SingleCapsule.CellPosition(xa, y), 2);
            }
        }
        if (a.specialType == SpecialCapsuleType.Vertical || b.specialType == SpecialCapsuleType.Vertical)
        {
            for (var x = Math.Max(xa - 1, 0); x <= Math.Min(xa + 1, Columns - 1); x++)
            {
                for (var y = 0; y < Rows; y++) MarkInto(singleCapsules[x][y], list);
                StartBoomParticle(SingleCapsule.CellPosition(x, ya), 3);
            }
        }
        // The kinds are cleared only after the tests above have read them. Left in place, RunWave
        // would fire the bomb and the line once more.
        a.specialType = SpecialCapsuleType.Normal;
        b.specialType = SpecialCapsuleType.Normal;
        NewStartBoom(list, 0);
        SpecialCapsuleTrigger(list);
    }

    /// <summary>
    /// Does not look for duplicates, so callers have to offer each capsule once.
    /// </summary>
    private static void MarkInto(SingleCapsule c, List<SingleCapsule> list)
    {
        if (c == null) return;
        c.isEliminated = true;
        list.Add(c);
    }

    private void DoomAndDoom()
    {
        doomAndDoomRect?.SetActive(true);
        PlayAudio(8, 1f);
        var list = new List<SingleCapsule>();
        for (var x = 0; x < Columns; x++)
        for (var y = 0; y < Rows; y++)
            MarkInto(singleCapsules[x][y], list);
        // The whole board is listed and marked at once, but the wave waits 1.5 seconds while
        // doomAndDoomRect is shown.
        StartCoroutine(DelayAction(1.5f, () =>
        {
            doomAndDoomRect?.SetActive(false);
            NewStartBoom(list, 0);
        }));
        SpecialCapsuleTrigger(list);
    }

    private void DoomAndSpecial(SingleCapsule a, SingleCapsule b)
    {
        var doom = a.specialType == SpecialCapsuleType.Doom ? a : b;
        var other = doom == a ? b : a;
        var centre = doom.rectTransform.anchoredPosition;
        var colour = other.capsuleType;
        var kind = other.specialType;
        var list = new List<SingleCapsule>();
        for (var x = 0; x < Columns; x++)
        for (var y = 0; y < Rows; y++)
        {
            var c = singleCapsules[x][y];
            // Gathers the capsules that share the other special's colour, whatever their kind. a
            // and b are left out here and join after the change of kinds, so they are not
            // converted themselves.
            if (c != null && c != a && c != b && c.capsuleType == colour) list.Add(c);
        }
        if (list.Count == 0) return;
        var type = kind == SpecialCapsuleType.Boom ? 12 : 11;
        for (var i = 0; i < list.Count; i++)
        {
            // Only the last particle carries the follow-up, so the change of kinds and the wave
            // happen once, however many particles are sent. A bomb turns them all into bombs; a
            // line capsule makes each a Horizon or a Vertical at random.
            Action follow = i == list.Count - 1 ? () =>
            {
                foreach (var c in list)
                {
                    var s = kind == SpecialCapsuleType.Boom ? SpecialCapsuleType.Boom
                        : Engine.Core.Random.Range(0, 2) == 1 ? SpecialCapsuleType.Horizon : SpecialCapsuleType.Vertical;
                    c.SetSpecialType(s);
                }
                list.Add(a);
                list.Add(b);
                // The wave finds the changed capsules as specials, so each of them fires its own
                // row, column or square.
                StartCoroutine(StartBoom(list));
            } : null;
            StartSendParticle(centre, list[i].rectTransform.anchoredPosition, type, follow);
        }
        SpecialCapsuleTrigger(list);
    }

    private void DoomAndPlain(SingleCapsule a, SingleCapsule b)
    {
        var doom = a.specialType == SpecialCapsuleType.Doom ? a : b;
        var plain = doom == a ? b : a;
        var list = new List<SingleCapsule>();
        MarkInto(a, list);
        MarkInto(b, list);
        var colour = plain.capsuleType;
        // As a Normal capsule the doom only vanishes. With its kind kept, RunWave would also take
        // the capsules of the doom's own capsuleType.
        doom.specialType = SpecialCapsuleType.Normal;
        for (var x = 0; x < Columns; x++)
        for (var y = 0; y < Rows; y++)
        {
            var c = singleCapsules[x][y];
            // a and b are in the list already, and other dooms of this colour stay on the board.
            // Line and bomb capsules of the colour are taken with their kind kept, so they fire in
            // the wave.
            if (c != null && c != a && c != b && c.capsuleType == colour && c.specialType != SpecialCapsuleType.Doom) MarkInto(c, list);
        }
        NewStartBoom(list, 0);
        SpecialCapsuleTrigger(list);
    }

    /// <summary>Hook after a combination's first wave was requested.</summary>
    public void SpecialCapsuleTrigger(List<SingleCapsule> list) { }

    public IEnumerator StartBoom(List<SingleCapsule> list)
    {
        yield return new WaitForSeconds(1f);
        // After the one-second pause a doom in the list becomes Normal, so the wave removes it
        // without sweeping its own colour. The other kinds stay and fire.
        foreach (var c in list)
            if (c.specialType == SpecialCapsuleType.Doom) c.specialType = SpecialCapsuleType.Normal;
        foreach (var c in list) c.isEliminated = true;
        NewStartBoom(list, 0);
    }

    // ---- fall and refill ----

    public void Eliminate_After() => StartCoroutine(DelayEliminate(FallAndRefill));

    /// <summary>
    /// Checks once a frame until no remaining capsule is animating, then waits another 0.1 seconds
    /// before the action, so the fall does not cut into a running shake.
    /// </summary>
    public IEnumerator DelayEliminate(Action action)
    {
        while (DetectIsBoomEffecting()) yield return null;
        yield return new WaitForSeconds(0.1f);
        action?.Invoke();
    }

    /// <summary>
    /// The board rule decides where every capsule ends up and which colours fall in; the capsules follow it: in each
    /// column the ones left keep their order from the bottom, and capsules from the pool drop into the cells above.
    /// </summary>
    private void FallAndRefill()
    {
        var g = SyncGrid();
        for (var x = 0; x < Columns; x++)
        for (var y = 0; y < Rows; y++)
        {
            var c = singleCapsules[x][y];
            // Removed capsules still stand in the array, so their cells are emptied in the grid by
            // hand; the rule fills only what it sees as empty.
            if (c == null || c.isEliminated) g.Clear(x, y);
        }
        BoardRules.FallAndRefill(g, Engine.Core.Random.Generator, ColourCount);

        for (var x = 0; x < Columns; x++)
        {
            var column = singleCapsules[x];
            var to = 0;
            for (var y = 0; y < Rows; y++)
            {
                var c = column[y];
                if (c == null || c.isEliminated) continue;
                // The old cell is emptied before the new one is written, because a capsule with no
                // gap below has to == y and would otherwise erase itself. With rows 1 and 2
                // removed, rows 3 to 6 move to 1 to 4, and rows 5 and 6 are left to refill.
                column[y] = null;
                column[to] = c;
                c.gameObject.name = CapsuleName(x, to);
                c.SetLocation(x, to);
                to++;
            }
            // removed capsules wait in the pool; none may stay on the board while the pool hands them out again
            for (var y = to; y < Rows; y++) column[y] = null;
        }
        for (var x = 0; x < Columns; x++)
        {
            var column = singleCapsules[x];
            var to = 0;
            while (to < Rows && column[to] != null) to++;
            for (var y = to; y < Rows; y++)
            {
                var c = TakeFromPool();
                // TakeFromPool only looks at the first child; changing the parent is what takes
                // the capsule out, so the next call gives another one.
                c.rectTransform.SetParent(capsuleParent);
                c.gameObject.SetActive(true);
                // The colour comes from the cell the rule filled, so both sides have to agree that
                // survivors sink to the bottom and new capsules take the top rows.
                c.ResetSelf(x, y, (SingleCapsuleType)g.Colour(x, y));
                // y - to + 1 rows above the top row, so new capsules fall in column by column
                c.rectTransform.anchoredPosition = new Vector2(Pitch * x, Pitch * (y - to) + Pitch * Rows);
                c.gameObject.name = CapsuleName(x, y);
                c.SetLocation(x, y);
                column[y] = c;
            }
        }
        // New lines may have formed by chance, so the board is scanned again, and Update holds
        // that scan until the falling capsules are at rest. The layout is stored after each
        // refill.
        eliminateState = BoardState.ScanPending;
        if (EliminateScore.instance != null) EliminateScore.instance.SaveEliminateCapsules();
        else EliminateScore.StoreLayout(this);
    }

    private SingleCapsule TakeFromPool()
    {
        // An empty pool is filled with a fresh inactive clone, so the caller gets a capsule either
        // way and switches it on itself.
        if (thePoolParent.childCount == 0)
        {
            var go = Instantiate(singleCapsuleTemplate, thePoolParent);
            go.SetActive(false);
            return go.GetComponent<SingleCapsule>();
        }
        return thePoolParent.GetChild(0).gameObject.GetComponent<SingleCapsule>();
    }

    // ---- effects ----

    public void PlayNormalParticle(int x, int y)
    {
        // Does nothing before the board is built or when the cell has no effect. The indices are
        // not checked, so they have to lie on the board.
        var fx = normalParticles?[x][y];
        if (fx != null) fx.PlayParticle();
    }

    public void StartBoomParticle(Vector2 position, int type)
    {
        RectTransform pool;
        GameObject template;
        // Type 1 is the bomb, 2 the row, 3 the column and 4 the double bomb; PoolFor has to use
        // the same numbers so that effects return to the right pool. The sound plays here, even if
        // no effect can be taken below.
        switch (type)
        {
            case 1: pool = particlePoolParent_Boom; template = particle_Boom; PlayAudio(5, 1f); break;
            case 2: pool = particlePoolParent_Horizon; template = particle_Horizon; PlayAudio(4, 0.7f); break;
            case 3: pool = particlePoolParent_Vertical; template = particle_Vertical; PlayAudio(4, 0.7f); break;
            case 4: pool = particlePoolParent_BigBoom; template = particle_BigBoom; PlayAudio(5, 1f); break;
            default: return;
        }
        var fx = TakeEffect(pool, template);
        if (fx == null) return;
        fx.rectTransform.SetParent(particleParent);
        fx.rectTransform.anchoredPosition = position;
        fx.PlayParticle();
    }

    /// <summary>
    /// Sends an effect from one point to another and hands it the action to run. An unknown type,
    /// or a missing pool or template, returns early, and the action is then not passed on.
    /// </summary>
    public void StartSendParticle(Vector2 from, Vector2 to, int type, Action action)
    {
        RectTransform pool;
        GameObject template;
        switch (type)
        {
            case 12: pool = particlePoolParent_DistributionYellow; template = particle_DistributionYellow; break;
            case 11: pool = particlePoolParent_DistributionBlue; template = particle_DistributionBlue; break;
            default: return;
        }
        var fx = TakeEffect(pool, template);
        if (fx == null) return;
        fx.rectTransform.SetParent(capsuleParent);
        fx.rectTransform.anchoredPosition = from;
        fx.PlayDistributionParticle(to, action);
        PlayAudio(6, 1f);
    }

    /// <summary>The pool for an effect kind, for its effects to return to.</summary>
    public RectTransform PoolFor(int effectType) => effectType switch
    {
        1 => particlePoolParent_Boom,
        2 => particlePoolParent_Horizon,
        3 => particlePoolParent_Vertical,
        4 => particlePoolParent_BigBoom,
        11 => particlePoolParent_DistributionBlue,
        12 => particlePoolParent_DistributionYellow,
        _ => null,
    };

    private static BoomEffectParticle TakeEffect(RectTransform pool, GameObject template)
    {
        if (pool == null || template == null) return null;
        // The effect stays a child of the pool until the caller gives it a new parent, which has
        // to happen before the next request.
        var go = pool.childCount > 0 ? pool.GetChild(0).gameObject : Instantiate(template, pool);
        return go.GetComponent<BoomEffectParticle>();
    }

    public IEnumerator DelayAction(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }

    private static void PlayAudio(int clip, float volume) => AudioController.instance?.PlayTheAudio(clip, volume, false);
}
