using Engine.Core;

namespace FarmGame.Shell;

/// <summary>
/// The start-up layer's facade: commands by name (each removed right after it runs) and the managers by name,
/// all on the scene object "GameManager".
/// </summary>
public sealed class AppFacade
{
    private static AppFacade instance;
    private static World instanceWorld;

    private readonly Dictionary<string, Func<ICommand>> commands = new();
    private readonly List<(string name, MonoBehaviour manager)> managers = new();

    /// <summary>The facade of the running world, created on first use.</summary>
    public static AppFacade Instance
    {
        get
        {
            if (instance == null || instanceWorld != World.Current)
            {
                instance = new AppFacade();
                instanceWorld = World.Current;
            }
            return instance;
        }
    }

    public const string ManagerObjectName = "GameManager";

    /// <summary>Manager names in the order they were registered.</summary>
    public IReadOnlyList<string> ManagerNames => managers.ConvertAll(m => m.name);

    /// <summary>The two start-up commands, in order; called by Main on its first frame.</summary>
    public void StartUp()
    {
        RegisterCommand(NotiConst.UPGRADE_CHECK, () => new UpgradeCheckCommand());
        SendMessageCommand(NotiConst.UPGRADE_CHECK);
        RemoveCommand(NotiConst.UPGRADE_CHECK);
        RegisterCommand(NotiConst.START_UP, () => new StartUpCommand());
        SendMessageCommand(NotiConst.START_UP);
        RemoveCommand(NotiConst.START_UP);
    }

    public void RegisterCommand(string name, Func<ICommand> factory) => commands[name] = factory;
    public void RemoveCommand(string name) => commands.Remove(name);
    public bool HasCommand(string name) => commands.ContainsKey(name);

    public void SendMessageCommand(string name)
    {
        if (commands.TryGetValue(name, out var factory)) factory().Execute();
    }

    /// <summary>The object all managers live on; created when missing.</summary>
    public GameObject ManagerObject()
    {
        var go = GameObject.Find(ManagerObjectName);
        return go != null ? go : new GameObject(ManagerObjectName);
    }

    /// <summary>Adds the manager component under its name (a destroyed one from an earlier scene is replaced).</summary>
    public T AddManager<T>(string name) where T : MonoBehaviour, new()
    {
        managers.RemoveAll(m => m.name == name || m.manager == null);
        var existing = ManagerObject().GetComponent<T>();
        var manager = existing ?? ManagerObject().AddComponent<T>();
        managers.Add((name, manager));
        return manager;
    }

    public T GetManager<T>(string name) where T : MonoBehaviour
    {
        foreach (var (n, m) in managers)
            if (n == name && m != null) return m as T;
        return null;
    }
}
