/*
 * Lets a component register and post through the default NotificationCenter without fetching it. A
 * name does two jobs: it is the key observers register under and the method the center calls on
 * the observer's object. Both sides should therefore use the same field here, and the handler must
 * be named after its text.
 */
using Engine.Core;

namespace FarmGame.Legacy;

/// <summary>The message names of the general API's progress, and shortcuts to the default board.</summary>
public static class NotificationExtansion
{
    public static string MSGT_Log = "Log";
    public static string MSGT_LogWarning = "LogWarning";
    public static string MSGT_LogError = "LogError";
    public static string MSGT_UpgradeCheckBegin = "UpgradeCheckBegin";
    public static string MSGT_UpgradeCheckEnd = "UpgradeCheckEnd";
    public static string MSGT_LoginBegin = "LoginBegin";
    public static string MSGT_LoginEnd = "LoginEnd";
    public static string MSGT_ConfigDataBegin = "ConfigDataBegin";
    public static string MSGT_ConfigDataEnd = "ConfigDataEnd";
    public static string MSGT_RequestErrorInfo = "RequestErrorInfo";
    public static string MSGT_UpdateBalance = "UpdateBalance";
    public static string MSGT_OnSyncCompleted = "OnSyncCompleted";
    public static string MSGT_OnPassDayCompleted = "OnPassDayCompleted";
    public static string MSGT_CashDataUpdate = "CashDataUpdate";
    /// <summary>
    /// The text has no underscore, unlike the field, so the handler is called RefreshSpinItems.
    /// </summary>
    public static string MSGT_Refresh_SpinItems = "RefreshSpinItems";
    public static string MSGT_Refresh_Slots = "RefreshSlots";
    public static string MSGT_Refresh_Dice = "RefreshDice";
    public static string MSGT_Refresh_Lotto = "RefreshLotto";
    public static string MSGT_Orangic_Finish = "OrangicFinish";

    public static void AddObserver(this Component observer, string msg) => NotificationCenter.DefaultCenter.AddObserver(observer, msg);

    /// <summary>Registers for each name; absent and empty names are skipped.</summary>
    public static void AddObserver(this Component observer, string[] msgs)
    {
        // A null list registers nothing; a name listed twice registers once, because the center
        // checks for duplicates.
        if (msgs == null) return;
        foreach (var msg in msgs)
            if (!string.IsNullOrEmpty(msg)) NotificationCenter.DefaultCenter.AddObserver(observer, msg);
    }

    /// <summary>
    /// Handlers run before this returns; data may be null.
    /// </summary>
    public static void PostNotification(this Component sender, string msg, object data) =>
        NotificationCenter.DefaultCenter.PostNotification(sender, msg, data);
}
