using Engine.Core;

namespace Engine.UI;

/// <summary>A list of listeners called in order; a failing listener is logged and the rest still run.</summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action? a)
    {
        if (a != null) listeners.Add(a);
    }

    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
