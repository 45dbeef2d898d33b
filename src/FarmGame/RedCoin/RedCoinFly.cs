/*
 * Plays one of two particle effects over a shared full-screen panel and tells the Lua caller when
 * the time is up. Both public starters feed one private method, which shows panel and effect at
 * once and leaves the ending to a coroutine on this component. The first enable publishes the
 * component as the static instance.
 */
using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Routines;
using FarmGame.Shell.LuaHost;

namespace FarmGame.RedCoin;

/// <summary>Two full-screen coin flights the Lua screens ask for; each ends after a fixed time and then calls back.</summary>
public class RedCoinFly : MonoBehaviour
{
    public static RedCoinFly instance;
    public GameObject redCoinFlyPanel;
    public ParticleSystem redCoinFly_N;
    public ParticleSystem redCoinFly_G;

    /// <summary>Seconds a flight lasts, whatever the particle system's own length.</summary>
    public const float FlySeconds = 2.5f;

    private bool enabledOnce;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        instance = this;
    }

    protected override void OnDestroy()
    {
        // A newer component may already have taken the static field, so only the current holder
        // clears it.
        if (instance == this) instance = null;
    }

    public void StartRedCoinFly_N(LuaCallback endAction) => StartFly(redCoinFly_N, endAction);

    public void StartRedCoinFly_G(LuaCallback endAction) => StartFly(redCoinFly_G, endAction);

    private void StartFly(ParticleSystem effect, LuaCallback endAction)
    {
        if (redCoinFlyPanel != null) redCoinFlyPanel.SetActive(true);
        if (effect != null)
        {
            effect.gameObject.SetActive(true);
            effect.Play();
        }
        StartCoroutine(DelayAction(FlySeconds, () =>
        {
            if (effect != null) effect.gameObject.SetActive(false);
            if (redCoinFlyPanel != null) redCoinFlyPanel.SetActive(false);
            // Called after the hiding, so a callback that starts the next flight does not have its
            // panel switched off by this one.
            LuaCallback.Call(endAction);
        }));
    }

    public IEnumerator DelayAction(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }
}
