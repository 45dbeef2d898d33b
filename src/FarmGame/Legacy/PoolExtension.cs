/*
 * Passes each call on to the PoolManager that InstanceAwake returns, looked up anew every time.
 */
using Engine.Core;

namespace FarmGame.Legacy;

/// <summary>Shortcuts to the pool manager of the scene; each does nothing when there is none.</summary>
public static class PoolExtension
{
    public static void SetPool(PoolEnums.PoolId poolID, GameObject poolComponent) =>
        PoolManager.InstanceAwake()?.SetPools(poolID, poolComponent);

    /// <summary>
    /// Null means either no manager, or an empty pool that no register could grow.
    /// </summary>
    public static GameObject GetPool(PoolEnums.PoolId poolId, bool IsEnable) =>
        PoolManager.InstanceAwake()?.GetPools(poolId, IsEnable);

    public static void RegisterPoolExtension(PoolRegister register) => PoolManager.InstanceAwake()?.RegisterPoolExtension(register);

    public static void RemovePoolExtension(PoolRegister register) => PoolManager.InstanceAwake()?.RemovePoolExtension(register);

    /// <summary>
    /// With IsDestory false the pooled objects stay alive but the manager no longer hands them out.
    /// </summary>
    public static void RemovePoolKeyExtension(PoolEnums.PoolId poolId, bool IsDestory) =>
        PoolManager.InstanceAwake()?.RemovePoolKeys(poolId, IsDestory);
}
