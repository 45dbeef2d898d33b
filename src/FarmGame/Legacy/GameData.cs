using System.Globalization;
using Engine.Settings;
using FarmGame.Util;

namespace FarmGame.Legacy;

/// <summary>
/// Named player values in the stored settings, with a once-a-day roll-over of the daily counters. The account
/// password and the cash-out e-mail and phone are kept in protected storage (<see cref="SecretStore"/>), never
/// in the settings file. Nothing is cached: every read goes to the store.
/// </summary>
public static class GameData
{
    public const string str_data_udid = "data_local_udid";
    public const string str_gamedata_cash_email = "redeem_cash_email_";
    public const string str_gamedata_cash_phone = "redeem_cash_phone_";

    private const string PasswordKey = "PlayerPassword";
    private const long DaySeconds = 86400;

    public static int VersionCode
    {
        get => LocalDataTool.GetInt(ConstString.str_gamedata_version_code, 0);
        set => LocalDataTool.SetInt(ConstString.str_gamedata_version_code, value);
    }

    public static int Chips
    {
        get => LocalDataTool.GetInt(ConstString.str_gamedata_chips, 0);
        set => LocalDataTool.SetInt(ConstString.str_gamedata_chips, value);
    }

    public static float Money
    {
        get => LocalDataTool.GetFloat(ConstString.str_gamedata_money, 0f);
        set => LocalDataTool.SetFloat(ConstString.str_gamedata_money, value);
    }

    public static long CreateTime
    {
        get => LocalDataTool.GetLong(ConstString.str_gamedata_time_create);
        set => LocalDataTool.SetLong(ConstString.str_gamedata_time_create, value);
    }

    /// <summary>Local-clock timestamp of the next day change.</summary>
    public static long PassdayTime
    {
        get => LocalDataTool.GetLong(ConstString.str_gamedata_time_passday);
        set => LocalDataTool.SetLong(ConstString.str_gamedata_time_passday, value);
    }

    /// <summary>Days on which the app was used.</summary>
    public static int LoginDays
    {
        get => LocalDataTool.GetInt(ConstString.str_gamedata_login_days, 0);
        set => LocalDataTool.SetInt(ConstString.str_gamedata_login_days, value);
    }

    public static int DailyOnlineTime
    {
        get
        {
            CheckPassDay();
            return LocalDataTool.GetInt(ConstString.str_gamedata_online_time, 0);
        }
        set => LocalDataTool.SetInt(ConstString.str_gamedata_online_time, value);
    }

    public static bool IsNotifyDidShow
    {
        get => LocalDataTool.GetBool(ConstString.str_gamedata_show_notify);
        set => LocalDataTool.SetBool(ConstString.str_gamedata_show_notify, value);
    }

    /// <summary>On unless switched off: absent counts as 1.</summary>
    public static bool Sound
    {
        get => LocalDataTool.GetInt(ConstString.str_gamedata_sound, 1) == 1;
        set => LocalDataTool.SetInt(ConstString.str_gamedata_sound, value ? 1 : 0);
    }

    /// <summary>Off unless switched on: absent counts as 0.</summary>
    public static bool Vibration
    {
        get => LocalDataTool.GetInt(ConstString.str_gamedata_vibration, 0) == 1;
        set => LocalDataTool.SetInt(ConstString.str_gamedata_vibration, value ? 1 : 0);
    }

    public static string UDID
    {
        get => LocalDataTool.GetString(str_data_udid, "");
        set => LocalDataTool.SetString(str_data_udid, value);
    }

    /// <summary>Login authorisation of the general API.</summary>
    public static string PlayerAuth
    {
        get => LocalDataTool.GetString("PlayerAuth", "");
        set => LocalDataTool.SetString("PlayerAuth", value);
    }

    public static string Organic
    {
        get => LocalDataTool.GetString("Organic", "");
        set => LocalDataTool.SetString("Organic", value);
    }

    public static string MediaSource
    {
        get => LocalDataTool.GetString("MediaSource", "");
        set => LocalDataTool.SetString("MediaSource", value);
    }

    /// <summary>Account name of the general API.</summary>
    public static string PlayerUserName
    {
        get => LocalDataTool.GetString("PlayerUserName", "");
        set => LocalDataTool.SetString("PlayerUserName", value);
    }

    /// <summary>
    /// Account password of the general API, in protected storage. A value an older version left in the
    /// settings is moved there on first access.
    /// </summary>
    public static string PlayerPassword
    {
        get => ReadProtected(PasswordKey);
        set => WriteProtected(PasswordKey, value);
    }

    public static bool IsNotify
    {
        get
        {
            CheckPassDay();
            return LocalDataTool.GetBool(ConstString.str_iOS_notify_is_notify);
        }
        set => LocalDataTool.SetBool(ConstString.str_iOS_notify_is_notify, value);
    }

    public static bool IsNotify_Blitz
    {
        get
        {
            CheckPassDay();
            return LocalDataTool.GetBool(ConstString.str_iOS_notify_is_notify_blitz);
        }
        set => LocalDataTool.SetBool(ConstString.str_iOS_notify_is_notify_blitz, value);
    }

    public static bool IsNotify_Dice
    {
        get
        {
            CheckPassDay();
            return LocalDataTool.GetBool(ConstString.str_iOS_notify_is_notify_dice);
        }
        set => LocalDataTool.SetBool(ConstString.str_iOS_notify_is_notify_dice, value);
    }

    public static int IsNotify_Spin
    {
        get
        {
            CheckPassDay();
            return LocalDataTool.GetInt(ConstString.str_iOS_notify_is_notify_spin, 0);
        }
        set => LocalDataTool.SetInt(ConstString.str_iOS_notify_is_notify_spin, value);
    }

    public static bool IsGDPR
    {
        get => LocalDataTool.GetBool(ConstString.str_gamedata_is_gdpr);
        set => LocalDataTool.SetBool(ConstString.str_gamedata_is_gdpr, value);
    }

    /// <summary>Cash-out e-mail of the general API's current player, in protected storage.</summary>
    public static string RedeemCashEmail
    {
        get => ReadProtected(str_gamedata_cash_email + PlayerId());
        set => WriteProtected(str_gamedata_cash_email + PlayerId(), value);
    }

    /// <summary>Cash-out phone of the general API's current player, in protected storage.</summary>
    public static string RedeemCashPhone
    {
        get => ReadProtected(str_gamedata_cash_phone + PlayerId());
        set => WriteProtected(str_gamedata_cash_phone + PlayerId(), value);
    }

    /// <summary>
    /// The day roll-over: once the local clock passes the stored next day change, the next change moves to the
    /// following local midnight, one login day is counted and the daily counters start again.
    /// </summary>
    public static void CheckPassDay()
    {
        var now = GameTool.GetTimestamp();
        if (now - PassdayTime <= 0) return;
        PassdayTime = GameTool.GetDayStartStamp(now) + DaySeconds;
        LoginDays += 1;
        IsNotify_Blitz = false;
        IsNotify_Dice = false;
        IsNotify_Spin = 0;
        DailyOnlineTime = 0;
    }

    private static string PlayerId()
    {
        var manager = APIManager.Instance;
        var id = manager != null && manager.playerData != null ? manager.playerData.player_id : 0;
        return id.ToString(CultureInfo.InvariantCulture);
    }

    private static string ReadProtected(string key)
    {
        if (PlayerPrefs.HasKey(key))
        {
            // left in the clear by an older version: move it into protected storage
            var plain = PlayerPrefs.GetString(key, "");
            SecretStore.Write(key, plain);
            PlayerPrefs.DeleteKey(key);
            PlayerPrefs.Save();
            return plain;
        }
        return SecretStore.Read(key) ?? "";
    }

    private static void WriteProtected(string key, string value)
    {
        SecretStore.Write(key, value ?? "");
        if (PlayerPrefs.HasKey(key))
        {
            PlayerPrefs.DeleteKey(key);
            PlayerPrefs.Save();
        }
    }
}
