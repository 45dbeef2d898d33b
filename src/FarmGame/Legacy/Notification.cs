using Engine.Core;

namespace FarmGame.Legacy;

/// <summary>One message of the notification board: who sent it, its name and an optional payload.</summary>
public sealed class Notification
{
    public Component sender;
    public string name;
    public object data;

    public Notification(Component aSender, string aName, object aData = null)
    {
        sender = aSender;
        name = aName;
        data = aData;
    }
}
