using System.Numerics;
using Engine.Core;

namespace FarmGame.Legacy;

/// <summary>Inactive copies of templates by pool key, filled by the registers; no part of the farm takes from it.</summary>
public sealed class PoolManager : Singleton<PoolManager>
{
    public readonly Dictionary<string, List<GameObject>> poolSaver = new(StringComparer.Ordinal);
    public readonly List<PoolRegister> poolRegisters = new();
    public int m_Length;

    /// <summary>Adds the object to its pool, inactive, under this object, at rest.</summary>
    public void SetPools(PoolEnums.PoolId poolID, GameObject poolComponent)
    {
        if (poolComponent == null) return;
        var key = PoolEnums.GetPoolKey(poolID);
        if (!poolSaver.TryGetValue(key, out var list))
        {
            list = new List<GameObject>();
            poolSaver[key] = list;
        }
        list.Add(poolComponent);
        poolComponent.SetActive(false);
        var t = poolComponent.transform;
        t.SetParent(transform);
        t.anchoredPosition = Vector2.Zero;
        t.localRotation = 0f;
        t.localScale = Vector3.One;
    }

    /// <summary>
    /// The first pooled object, its active state set to IsEnable; with an empty pool a register that lets it grow
    /// makes one; none when no register may.
    /// </summary>
    public GameObject GetPools(PoolEnums.PoolId poolId, bool IsEnable)
    {
        var key = PoolEnums.GetPoolKey(poolId);
        if (poolSaver.TryGetValue(key, out var list))
        {
            list.RemoveAll(go => go == null);
            if (list.Count > 0)
            {
                var go = list[0];
                list.RemoveAt(0);
                go.SetActive(IsEnable);
                return go;
            }
        }
        foreach (var register in poolRegisters)
        {
            if (register == null) continue;
            var made = register.Expand(poolId);
            if (made != null)
            {
                made.SetActive(IsEnable);
                return made;
            }
        }
        return null;
    }

    public void RegisterPoolExtension(PoolRegister register)
    {
        if (register == null || poolRegisters.Contains(register)) return;
        poolRegisters.Add(register);
        m_Length = poolRegisters.Count;
    }

    public void RemovePoolExtension(PoolRegister register)
    {
        if (poolRegisters.Remove(register)) m_Length = poolRegisters.Count;
    }

    /// <summary>Forgets the pool's key; IsDestory destroys the pooled objects too.</summary>
    public void RemovePoolKeys(PoolEnums.PoolId poolId, bool IsDestory)
    {
        var key = PoolEnums.GetPoolKey(poolId);
        if (!poolSaver.TryGetValue(key, out var list)) return;
        if (IsDestory)
            foreach (var go in list)
                if (go != null) Destroy(go);
        poolSaver.Remove(key);
    }
}
