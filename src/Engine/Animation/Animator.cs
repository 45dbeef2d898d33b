using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays named states, each a clip. Integer parameters drive transitions between states; a state can also
/// move on by itself when its clip ends. Clip events call methods of the object's behaviours by name.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    private sealed class Transition
    {
        public string? from;
        public required string to;
        public string parameter = "";
        public int value;
        public bool onExit;
    }

    private readonly Dictionary<string, AnimationClip> states = new();
    private readonly List<Transition> transitions = new();
    private readonly Dictionary<string, int> ints = new();

    public string? defaultState;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public float speed = 1f;

    public string? currentState { get; private set; }
    public float stateTime { get; private set; }
    public AnimationClip? currentClip => currentState != null && states.TryGetValue(currentState, out var c) ? c : null;

    public Animator AddState(string stateName, AnimationClip clip)
    {
        states[stateName] = clip;
        defaultState ??= stateName;
        return this;
    }

    public bool HasState(string stateName) => states.ContainsKey(stateName);

    /// <summary>The clips of the states, in the order the states were added.</summary>
    public IEnumerable<AnimationClip> animationClips => states.Values;

    /// <summary>From state "from" (or any state when null) to "to" whenever the parameter equals value.</summary>
    public Animator AddTransition(string? from, string to, string parameter, int value)
    {
        transitions.Add(new Transition { from = from, to = to, parameter = parameter, value = value });
        return this;
    }

    /// <summary>From "from" to "to" once the clip of "from" has played to its end.</summary>
    public Animator AddExitTransition(string from, string to)
    {
        transitions.Add(new Transition { from = from, to = to, onExit = true });
        return this;
    }

    internal override void OnCloned(Component original)
    {
        // A copy shares the state machine and starts from its default state, like a freshly loaded object.
        var o = (Animator)original;
        foreach (var (k, v) in o.states) states[k] = v;
        transitions.AddRange(o.transitions);
        currentState = null;
        stateTime = 0;
    }

    protected override void OnEnable()
    {
        if (currentState == null && defaultState != null) Enter(defaultState);
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(stateName, out var clip))
        {
            Debug.LogWarning($"Animator on '{name}' has no state '{stateName}'");
            return;
        }
        Enter(stateName);
        stateTime = normalizedTime * clip.length;
        clip.Sample(gameObject, stateTime);
    }

    public void SetInteger(string parameter, int value)
    {
        ints[parameter] = value;
        CheckParameterTransitions();
    }

    public int GetInteger(string parameter) => ints.TryGetValue(parameter, out var v) ? v : 0;

    public bool IsInState(string stateName) => currentState == stateName;

    private void Enter(string stateName)
    {
        currentState = stateName;
        stateTime = 0;
        if (states.TryGetValue(stateName, out var clip)) clip.Sample(gameObject, 0);
    }

    private void CheckParameterTransitions()
    {
        foreach (var t in transitions)
        {
            if (t.onExit || t.to == currentState) continue;
            if (t.from != null && t.from != currentState) continue;
            if (GetInteger(t.parameter) == t.value)
            {
                Enter(t.to);
                return;
            }
        }
    }

    protected override void Update()
    {
        // States added after the animator was enabled: start from the default one.
        if (currentState == null && defaultState != null) Enter(defaultState);
        if (currentState == null || !states.TryGetValue(currentState, out var clip)) return;
        var dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        if (dt <= 0) return;
        var before = stateTime;
        var after = before + dt;
        var state = currentState;
        FireEvents(clip, before, after);
        if (currentState != state) return; // an event switched state
        if (after >= clip.length)
        {
            if (clip.loop && clip.length > 0)
            {
                after %= clip.length;
                FireEvents(clip, -1e-6f, after);
            }
            else
            {
                after = clip.length;
                foreach (var t in transitions)
                    if (t.onExit && t.from == currentState)
                    {
                        clip.Sample(gameObject, after);
                        Enter(t.to);
                        return;
                    }
            }
        }
        stateTime = after;
        clip.Sample(gameObject, stateTime);
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // An event at time 0 fires on the first frame of the state.
            if (e.time > from && e.time <= to || from == 0 && e.time == 0 && to > 0)
            {
                gameObject.SendMessage(e.functionName, e.parameter);
                if (!isActiveAndEnabled) return;
            }
        }
    }
}
