using Engine.Core;
using FarmGame.Shell.LuaHost;

namespace FarmGame.Shell;

/// <summary>
/// Brings the Lua side up: frame rate, the bundles of the asset folder, "Main.lua", "Logic/Game",
/// "Logic/Network", then "Game.OnInitOK". Closes the runtime when it goes.
/// </summary>
public sealed class GameManager : MonoBehaviour
{
    public const string TestPoolName = "TestObjectPool";

    public bool initialized;

    protected override void Awake() => Init();

    private void Init()
    {
        // the desktop has no screen sleep to keep off
        Application.targetFrameRate = AppConst.GameFrameRate;
        // update mode is off and the bundles are read where the package put them, so there is nothing to extract
        OnResourceInited();
    }

    private void OnResourceInited()
    {
        var facade = AppFacade.Instance;
        var resources = facade.GetManager<ResourceManager>(ManagerName.Resource);
        var lua = facade.GetManager<LuaManager>(ManagerName.Lua);
        resources.Initialize(AppConst.AssetDir, () =>
        {
            lua.InitStart(resources.Bundles);
            lua.DoFile("Logic/Game");
            lua.DoFile("Logic/Network");
            LuaCaller.CallMethod("Game", "OnInitOK");
            initialized = true;
            // template leftover: an empty test pool
            var pools = facade.GetManager<ObjectPoolManager>(ManagerName.ObjectPool);
            if (pools != null && !pools.HasPool(TestPoolName)) pools.CreatePool(TestPoolName, new GameObject(TestPoolName));
        });
    }

    protected override void OnDestroy() => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.Close();
}
