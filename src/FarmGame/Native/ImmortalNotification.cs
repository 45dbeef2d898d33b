namespace FarmGame.Native;

/// <summary>
/// The persistent notification of the maker's Android library. The desktop has no notification shade:
/// the objects are desktop stand-ins that only count what the library would have been asked.
/// </summary>
public static class ImmortalNotification
{
    public const string NOTIFICATION_AAR_NAME = "cn.stage.kexa2.immortalNotification";

    private static DesktopNotificationClass _notificationClass;
    private static DesktopNotification _notificationInstance;

    public static DesktopNotificationClass notificationClass => _notificationClass ??= new DesktopNotificationClass(NOTIFICATION_AAR_NAME);

    /// <summary>Created by the class's "GetInstance" and initialised at once with the current activity.</summary>
    public static DesktopNotification notificationInstance
    {
        get
        {
            if (_notificationInstance == null)
            {
                _notificationInstance = notificationClass.GetInstance();
                _notificationInstance.initialization(AndroidMultipleChannelManager.Current());
            }
            return _notificationInstance;
        }
    }

    public static void StartNotification() => notificationInstance.startSentNotification_2();

    /// <summary>Forgets the cached objects (tests).</summary>
    internal static void ResetForTests()
    {
        _notificationClass = null;
        _notificationInstance = null;
    }
}
