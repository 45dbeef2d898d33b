/*
 * Keeps repeating callbacks in one list that Update walks every frame; the object AddTimerEvent
 * returns is the handle RemoveTimerEvent looks up.
 */
using Engine.Core;

namespace FarmGame.Shell;

/// <summary>The start-up layer's timer service (registered as "TimeManager"): repeating actions on unscaled time.</summary>
public sealed class TimerManager : MonoBehaviour
{
    private sealed class Timer
    {
        public float interval;
        public float next;
        public Action action;
    }

    private readonly List<Timer> timers = new();

    public float interval = AppConst.TimerInterval;

    public object AddTimerEvent(float seconds, Action action)
    {
        var t = new Timer { interval = seconds > 0 ? seconds : interval, action = action };
        t.next = Time.unscaledTime + t.interval;
        timers.Add(t);
        return t;
    }

    public void RemoveTimerEvent(object handle) => timers.Remove(handle as Timer);

    public int Count => timers.Count;

    protected override void Update()
    {
        var now = Time.unscaledTime;
        // Walked by index because an action may add a timer during the walk, which would make a
        // foreach throw.
        for (var i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (now < t.next) continue;
            // Counted from now, so a late frame gives one call and no burst: interval 1, due at 5,
            // run at 7.5, next at 8.5.
            t.next = now + t.interval;
            t.action?.Invoke();
        }
    }
}
