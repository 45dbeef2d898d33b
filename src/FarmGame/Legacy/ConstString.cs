/*
 * GameData passes these keys to LocalDataTool, so changing a string leaves the value already
 * stored under the old one unread.
 */
namespace FarmGame.Legacy;

/// <summary>Stored keys of the settings-based player data.</summary>
public static class ConstString
{
    public const string str_gamedata_version_code = "Version_Code";
    public const string str_gamedata_chips = "Player_Chips";
    public const string str_gamedata_money = "Player_Money";
    public const string str_gamedata_time_create = "CreateTime";
    /// <summary>
    /// Holds the next day change, not the last one.
    /// </summary>
    public const string str_gamedata_time_passday = "PassdayTime";
    public const string str_gamedata_login_days = "LoginDays";
    public const string str_gamedata_online_time = "OnlineTime";
    public const string str_gamedata_show_notify = "ShowNotify";
    /// <summary>
    /// Stored as 1 or 0; absent reads as on, unlike vibration.
    /// </summary>
    public const string str_gamedata_sound = "GameSound";
    public const string str_gamedata_vibration = "GameVibration";
    /// <summary>
    /// CheckPassDay leaves this one alone but resets the blitz, dice and spin entries.
    /// </summary>
    public const string str_iOS_notify_is_notify = "Notify_is_notify_all";
    public const string str_iOS_notify_is_notify_blitz = "Notify_is_notify_blitz";
    public const string str_iOS_notify_is_notify_dice = "Notify_is_notify_dice";
    public const string str_iOS_notify_is_notify_spin = "Notify_is_notify_spin";
    public const string str_gamedata_is_gdpr = "is_GDPR";
}
