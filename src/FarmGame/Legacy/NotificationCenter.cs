using Engine.Core;

namespace FarmGame.Legacy;

/// <summary>
/// A name-based message board: observers register for a name, and posting the name calls the method of that
/// name on each observer's object with the <see cref="Notification"/>. Delivery is synchronous; observers that
/// no longer exist are dropped after the round.
/// </summary>
public sealed class NotificationCenter : MonoBehaviour
{
    public const string DefaultObjectName = "Default Notification Center";

    private static NotificationCenter defaultCenter;
    private static World defaultWorld;

    public readonly Dictionary<string, List<Component>> notifications = new(StringComparer.Ordinal);

    /// <summary>The default board, made on first use on its own object that survives scene loads.</summary>
    public static NotificationCenter DefaultCenter
    {
        get
        {
            if (defaultCenter == null || defaultWorld != World.Current)
            {
                var go = new GameObject(DefaultObjectName);
                defaultCenter = go.AddComponent<NotificationCenter>();
                defaultWorld = World.Current;
                DontDestroyOnLoad(go);
            }
            return defaultCenter;
        }
    }

    public void AddObserver(Component observer, string name) => AddObserver(observer, name, null);

    /// <summary>Adds the observer once under the name; an absent or empty name is ignored.</summary>
    public void AddObserver(Component observer, string name, Component sender)
    {
        if (string.IsNullOrEmpty(name) || observer is null) return;
        if (!notifications.TryGetValue(name, out var list))
        {
            list = new List<Component>();
            notifications[name] = list;
        }
        if (!list.Contains(observer)) list.Add(observer);
    }

    public void RemoveObserver(Component observer, string name)
    {
        if (string.IsNullOrEmpty(name) || !notifications.TryGetValue(name, out var list)) return;
        list.Remove(observer);
        if (list.Count == 0) notifications.Remove(name);
    }

    public void PostNotification(Component aSender, string aName) => PostNotification(aSender, aName, null);

    public void PostNotification(Component aSender, string aName, object aData) => PostNotification(new Notification(aSender, aName, aData));

    public void PostNotification(Notification aNotification)
    {
        if (aNotification == null || string.IsNullOrEmpty(aNotification.name)) return;
        if (!notifications.TryGetValue(aNotification.name, out var list)) return;
        List<Component> gone = null;
        // an observer may add or remove observers while it handles the message
        foreach (var observer in list.ToArray())
        {
            if (observer == null)
            {
                (gone ??= new List<Component>()).Add(observer);
                continue;
            }
            observer.gameObject.SendMessage(aNotification.name, aNotification);
        }
        if (gone == null) return;
        foreach (var g in gone) list.Remove(g);
        if (list.Count == 0) notifications.Remove(aNotification.name);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(defaultCenter, this)) defaultCenter = null;
    }
}
