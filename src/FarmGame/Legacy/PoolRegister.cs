using Engine.Core;

namespace FarmGame.Legacy;

/// <summary>Fills the pools it describes when it wakes and takes their keys away when it is destroyed.</summary>
public sealed class PoolRegister : MonoBehaviour
{
    public PoolData[] poolDatas = Array.Empty<PoolData>();

    protected override void Awake()
    {
        var manager = PoolManager.InstanceAwake();
        if (manager == null) return;
        manager.RegisterPoolExtension(this);
        foreach (var data in poolDatas)
        {
            if (data?.template == null) continue;
            for (var i = 0; i < data.quantity; i++) manager.SetPools(data.poolID, Instantiate(data.template));
        }
    }

    /// <summary>A new copy for the pool when this register lets it grow; none otherwise.</summary>
    public GameObject Expand(PoolEnums.PoolId poolId)
    {
        foreach (var data in poolDatas)
            if (data != null && data.poolID == poolId && data.IsExpand && data.template != null)
                return Instantiate(data.template, transform);
        return null;
    }

    protected override void OnDestroy()
    {
        var manager = PoolManager.Instance;
        if (manager == null) return;
        manager.RemovePoolExtension(this);
        foreach (var data in poolDatas)
            if (data != null) manager.RemovePoolKeys(data.poolID, true);
    }
}
