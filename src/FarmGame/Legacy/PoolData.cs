using Engine.Core;

namespace FarmGame.Legacy;

/// <summary>One pool of a <see cref="PoolRegister"/>: its id, the template to copy, how many to make at start, and whether it may grow.</summary>
public sealed class PoolData
{
    public PoolEnums.PoolId poolID;
    public GameObject template;
    public int quantity;
    public bool IsExpand;
}
