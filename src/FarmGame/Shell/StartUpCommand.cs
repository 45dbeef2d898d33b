using Engine.Core;
using FarmGame.Shell.LuaHost;

namespace FarmGame.Shell;

/// <summary>Checks the environment, adds the view to "GlobalGenerator" and registers the managers in their order.</summary>
public sealed class StartUpCommand : ICommand
{
    public void Execute()
    {
        if (!CheckEnvironment()) return;
        var generator = GameObject.Find("GlobalGenerator");
        if (generator != null && generator.GetComponent<AppView>() == null) generator.AddComponent<AppView>();

        var facade = AppFacade.Instance;
        facade.AddManager<LuaManager>(ManagerName.Lua);
        facade.AddManager<PanelManager>(ManagerName.Panel);
        facade.AddManager<SoundManager>(ManagerName.Sound);
        facade.AddManager<TimerManager>(ManagerName.Timer);
        facade.AddManager<ResourceManager>(ManagerName.Resource);
        facade.AddManager<ThreadManager>(ManagerName.Thread);
        facade.AddManager<ObjectPoolManager>(ManagerName.ObjectPool);
        facade.AddManager<GameManager>(ManagerName.Game);
    }

    /// <summary>The packaged asset folder must exist; without it there is no Lua to run.</summary>
    public static bool CheckEnvironment()
    {
        if (ResourceManager.BundlesOverride != null || Directory.Exists(AppConst.AssetPath)) return true;
        Debug.LogError("The asset folder " + AppConst.AssetDir + " is missing; the game cannot start its screens.");
        return false;
    }
}
