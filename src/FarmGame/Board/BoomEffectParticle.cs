/*
 * Plays a pooled effect in one of two ways: in place, ended by a coroutine timer, or flying to a
 * point, ended by the tween's callback. Both hide the object and hand it back to the pool that
 * effectType selects.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;

namespace FarmGame.Board;

/// <summary>A pooled blast or flight effect with a fixed life.</summary>
public sealed class BoomEffectParticle : MonoBehaviour
{
    private const float LifeSeconds = 2f;
    private const float FlightSeconds = 0.6f;

    /// <summary>1 bomb, 2 row, 3 column, 4 big bomb, 11 blue flight, 12 yellow flight; the per-cell plain effects use 0.</summary>
    public int effectType;
    private Coroutine lifeRoutine;
    public ParticleSystem theParticle;
    public RectTransform rectTransform;

    protected override void Awake()
    {
        theParticle ??= GetComponentInChildren<ParticleSystem>(true);
        rectTransform = transform;
    }

    public void PlayParticle()
    {
        gameObject.SetActive(true);
        // Without this, the timer of an earlier play would hide the replayed effect too soon.
        if (lifeRoutine != null) StopCoroutine(lifeRoutine);
        lifeRoutine = StartCoroutine(Life());
        theParticle?.Play();
    }

    private IEnumerator Life()
    {
        yield return new WaitForSeconds(LifeSeconds);
        lifeRoutine = null;
        // Other types, such as 0, get no pool: they are hidden but keep their parent.
        var pool = effectType is >= 1 and <= 4 ? EliminateGameManager.instance?.PoolFor(effectType) : null;
        if (pool != null) rectTransform.SetParent(pool);
        gameObject.SetActive(false);
    }

    public void PlayDistributionParticle(Vector2 end, Action action)
    {
        gameObject.SetActive(true);
        theParticle?.Play();
        rectTransform.TweenAnchorPos(end, FlightSeconds).OnComplete(() =>
        {
            // The action runs with the object already hidden but not yet back under its pool.
            gameObject.SetActive(false);
            action?.Invoke();
            var pool = EliminateGameManager.instance?.PoolFor(effectType == 12 ? 12 : 11);
            if (pool != null) rectTransform.SetParent(pool);
        });
    }
}
