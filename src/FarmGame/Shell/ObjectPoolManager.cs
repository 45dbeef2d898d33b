/*
 * Keeps a template and a stack of deactivated copies for each pool name; Get takes the copy
 * released last, and Release refills the stack.
 */
using Engine.Core;

namespace FarmGame.Shell;

/// <summary>Named pools of inactive copies of a template object.</summary>
public sealed class ObjectPoolManager : MonoBehaviour
{
    private sealed class Pool
    {
        public GameObject template;
        public readonly Stack<GameObject> free = new();
    }

    private readonly Dictionary<string, Pool> pools = new();

    /// <summary>
    /// Reusing a name replaces its pool, so copies waiting in the old one are no longer handed out.
    /// </summary>
    public void CreatePool(string name, GameObject template) => pools[name] = new Pool { template = template };

    public bool HasPool(string name) => pools.ContainsKey(name);

    public GameObject Get(string name, RectTransform parent)
    {
        if (!pools.TryGetValue(name, out var pool)) return null;
        while (pool.free.Count > 0)
        {
            var go = pool.free.Pop();
            // Release refuses null, so an entry that tests null here became so while pooled; it is
            // dropped and the next one tried.
            if (go == null) continue;
            go.transform.SetParent(parent);
            go.SetActive(true);
            return go;
        }
        return Instantiate(pool.template, parent);
    }

    public void Release(string name, GameObject go)
    {
        if (go == null || !pools.TryGetValue(name, out var pool)) return;
        go.SetActive(false);
        pool.free.Push(go);
    }
}
