namespace Engine.Core;

/// <summary>
/// Behaviours that take a per-frame call. Safe to change while it is being walked:
/// removal leaves a hole that is closed after the walk; additions wait for the next walk.
/// </summary>
internal sealed class BehaviourList
{
    private MonoBehaviour?[] items = new MonoBehaviour?[64];
    private int count;
    private int holes;
    private int walking;

    public int Count => count - holes;

    public int Add(MonoBehaviour mb)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = mb;
        return count++;
    }

    public void Remove(int slot)
    {
        if (slot < 0 || slot >= count || items[slot] == null) return;
        items[slot] = null;
        holes++;
    }

    public void ForEachUpdate()
    {
        walking++;
        var n = count;
        for (var i = 0; i < n; i++) items[i]?.CallUpdate();
        walking--;
        Compact(isLate: false);
    }

    public void ForEachLateUpdate()
    {
        walking++;
        var n = count;
        for (var i = 0; i < n; i++) items[i]?.CallLateUpdate();
        walking--;
        Compact(isLate: true);
    }

    private void Compact(bool isLate)
    {
        if (walking > 0 || holes == 0) return;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var mb = items[r];
            if (mb == null) continue;
            items[w] = mb;
            if (isLate) mb.lateUpdateSlot = w; else mb.updateSlot = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
