/*
 * Gives a tile a steady per-frame load: Start launches one routine and one tween, and Update then
 * nudges the tile sideways by a sine of phase, which the routine also changes.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;

namespace Engine.Bench;

/// <summary>A busy scene object: a little work per Update, a routine, and an endless yoyo tween.</summary>
public sealed class BenchWorker : MonoBehaviour
{
    public int index;
    public float phase;
    private readonly WaitForSeconds wait = new(0.25f);

    protected override void Start()
    {
        // Reads index, so it must be set before Start runs: 7 gives EveryFrame and a 0.7 s tween
        // (0.5 + 2 * 0.1).
        StartCoroutine(index % 2 == 0 ? Timed() : EveryFrame());
        transform.TweenScale(1.2f, 0.5f + index % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void Update()
    {
        phase += Time.deltaTime;
        // Dropping a whole turn leaves the sine unchanged, so the movement has no jump.
        if (phase > 1f) phase -= 1f;
        var p = transform.anchoredPosition;
        p.X += MathF.Sin(phase * MathF.Tau) * 0.01f;
        transform.anchoredPosition = p;
    }

    private IEnumerator Timed()
    {
        while (true)
        {
            yield return wait;
            phase *= 0.5f;
        }
    }

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
            phase += 0.001f;
        }
    }
}
