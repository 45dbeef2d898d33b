using System.Collections;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// A scripted component with the usual life cycle: Awake when its object first becomes active,
/// OnEnable/OnDisable with the active state, Start before its first Update, Update and LateUpdate
/// every frame, OnDestroy when destroyed. A failure inside one of them is logged and ends that call only.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool awoken;
    internal bool enabledState;
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Guard(Awake);
    internal void CallOnEnable() => Guard(OnEnable);
    internal void CallStart() => Guard(Start);
    // A behaviour enabled after this frame's Start pass waits for its Start before any per-frame call.
    internal void CallUpdate()
    {
        if (!started) return;
        try { Update(); } catch (Exception e) { Debug.LogException(e); }
    }
    internal void CallLateUpdate()
    {
        if (!started) return;
        try { LateUpdate(); } catch (Exception e) { Debug.LogException(e); }
    }
    internal void CallOnDisable() => Guard(OnDisable);
    internal void CallOnDestroy() => Guard(OnDestroy);

    private static void Guard(Action a)
    {
        try { a(); } catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Starts a routine on this behaviour. It runs at once up to its first wait.</summary>
    public Coroutine? StartCoroutine(IEnumerator? routine)
    {
        if (routine == null) return null;
        if (owner == null || !owner.activeInHierarchy || destroyed)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return null;
        }
        return World.Current.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine == null) return;
        World.Current.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);

    /// <summary>Runs the named method of this behaviour after delay seconds.</summary>
    public void Invoke(string methodName, float delay) => StartCoroutine(InvokeAfter(methodName, delay));

    private IEnumerator InvokeAfter(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        MessageDispatch.Invoke(this, methodName, null);
    }
}
