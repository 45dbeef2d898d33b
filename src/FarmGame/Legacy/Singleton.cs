using Engine.Core;
using FarmGame.Util;

namespace FarmGame.Legacy;

/// <summary>
/// Base of the scene components that must exist once. The first to wake becomes <see cref="Instance"/>; a
/// second one destroys its own object when it wakes.
/// </summary>
public abstract class Singleton<T> : MonoBehaviour where T : Singleton<T>
{
    private static T instance;
    private static World instanceWorld;

    /// <summary>Keep the object across scene loads.</summary>
    public bool _IsPersistent;

    /// <summary>The one instance; none once it has been destroyed.</summary>
    public static T Instance
    {
        get => instance == null || instanceWorld != World.Current ? null : instance;
    }

    /// <summary>The instance, found in the loaded scenes when none is set yet (may stay none).</summary>
    public static T InstanceAwake()
    {
        if (Instance == null)
        {
            instance = FindObjectOfType<T>();
            instanceWorld = World.Current;
        }
        return Instance;
    }

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = (T)this;
        instanceWorld = World.Current;
        if (_IsPersistent) DontDestroyOnLoad(gameObject);
        MyDebug.HLog(">>>>>" + typeof(T).Name + " Awake Completed!");
    }

    /// <summary>True when this component is the instance (a second, self-destroying copy is not).</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
