namespace FarmGame.Native;

/// <summary>Desktop stand-in for the notification library's Java class.</summary>
public sealed class DesktopNotificationClass
{
    public DesktopNotificationClass(string name) => Name = name;

    public string Name { get; }

    public DesktopNotification GetInstance() => new();
}
