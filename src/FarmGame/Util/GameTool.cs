using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine.Animation;
using Engine.Core;
using Engine.Platform;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using FarmGame.Native;
using Newtonsoft.Json.Linq;

namespace FarmGame.Util;

/// <summary>
/// Small helpers of the screens and the compiled layer: number texts, digests, random texts, local-clock
/// timestamps, delayed calls, screen measures and device checks. Exported to Lua under the same names.
/// </summary>
public static class GameTool
{
    private const string RandomAlphabet = "0123456789abcdefghijklmnopqrstuvwxyz";
    private static readonly string[] LongSuffixes = { "K", "M", "B", "T", "aa", "ab", "ac", "ad" };

    /// <summary>The canvas every screen is laid out on; the window scales it, so it is the screen's pixel size.</summary>
    private const float CanvasWidth = 1080f;
    private const float CanvasHeight = 1920f;

    /// <summary>Set by <see cref="ShowADCloseTips"/>; the Lua screens read and reset it.</summary>
    public static bool bShowCloseADTips;

    /// <summary>Decimal with "," every three digits; values below 1,000 (all negatives too) plain.</summary>
    public static string IntToString(int amount)
    {
        if (amount < 1000) return amount.ToString(CultureInfo.InvariantCulture);
        return amount.ToString("#,0", CultureInfo.InvariantCulture);
    }

    /// <summary>K/M/B from 1,000 / 1,000,000 / 1,000,000,000, one decimal.</summary>
    public static string SimplifyNumber(double num) => Abbreviate(num, 1_000d, "f1");

    /// <summary>K/M/B from 10,000 / 10,000,000 / 10,000,000,000, one decimal.</summary>
    public static string SimplifyNumber_New(double num)
    {
        if (num >= 10_000_000_000d) return (num / 1_000_000_000d).ToString("f1", CultureInfo.InvariantCulture) + "B";
        if (num >= 10_000_000d) return (num / 1_000_000d).ToString("f1", CultureInfo.InvariantCulture) + "M";
        if (num >= 10_000d) return (num / 1_000d).ToString("f1", CultureInfo.InvariantCulture) + "K";
        return num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The abbreviation with thresholds unit, unit³ … ; format null writes the divided value plainly.</summary>
    internal static string Abbreviate(double num, double unit, string format)
    {
        string Write(double v) => format == null ? v.ToString(CultureInfo.InvariantCulture) : v.ToString(format, CultureInfo.InvariantCulture);
        var b = unit * 1_000_000d;
        var m = unit * 1_000d;
        if (num >= b) return Write(num / b) + "B";
        if (num >= m) return Write(num / m) + "M";
        if (num >= unit) return Write(num / unit) + "K";
        return num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A long digit string abbreviated: groups of three become K, M, B, T, aa … ad, the head rounded on the next
    /// digit and grouped with ",". Strings too long for the suffix table (30 digits or more) and anything that is
    /// not digits come back unchanged.
    /// </summary>
    public static string Numdispose(string num)
    {
        if (num == null) return "";
        var n = num.Length;
        if (n < 4) return num;
        if (n < 7) return num.Insert(n - 3, ",");
        var k = (n - 6) / 3;
        if (k >= LongSuffixes.Length) return num;
        var headLength = n - 3 * k - 3;
        if (!long.TryParse(num.AsSpan(0, headLength), NumberStyles.None, CultureInfo.InvariantCulture, out var head)) return num;
        var next = num[headLength];
        if (next < '0' || next > '9') return num;
        if (next >= '5') head++;
        var text = head.ToString(CultureInfo.InvariantCulture);
        if (text.Length >= 4) text = text.Insert(text.Length - 3, ",");
        return text + LongSuffixes[k];
    }

    /// <summary>The first length characters and "..." when src is longer.</summary>
    public static string FormatStr(string src, int length)
    {
        if (src == null) return "";
        if (length >= src.Length) return src;
        return src.Substring(0, Math.Max(0, length)) + "...";
    }

    /// <summary>MD5 of the UTF-8 bytes, 32 lowercase hex digits.</summary>
    public static string EncryptString(string str) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str ?? "")));

    /// <summary>SHA-1 of the UTF-8 bytes, 40 lowercase hex digits.</summary>
    public static string SHA1_Encrypt(string Source_String) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(Source_String ?? "")));

    /// <summary>Base64 applied twice.</summary>
    public static string Base64Encode(string str) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(str ?? ""))));

    /// <summary>The inverse of <see cref="Base64Encode"/>; text that is not Base64 at either stage is a format error.</summary>
    public static string Base64Decode(string str) =>
        Encoding.UTF8.GetString(Convert.FromBase64String(Encoding.UTF8.GetString(Convert.FromBase64String(str ?? ""))));

    /// <summary>A length uniform in min … max, each character uniform in [0-9a-z], from the cryptographic generator.</summary>
    public static string GetRandomString(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        var length = RandomNumberGenerator.GetInt32(Math.Max(0, min), Math.Max(0, max) + 1);
        var chars = new char[length];
        for (var i = 0; i < length; i++) chars[i] = RandomAlphabet[RandomNumberGenerator.GetInt32(RandomAlphabet.Length)];
        return new string(chars);
    }

    /// <summary>The local wall clock read as if it were UTC, in seconds, rounded.</summary>
    public static long GetTimestamp() => (long)Math.Round(TimeUtils.LocalSecondsSinceEpoch(), MidpointRounding.ToEven);

    public static int GetTimestampInt() => checked((int)GetTimestamp());

    public static long GetUnixTimeStamp(DateTime time) => TimeUtils.GetUnixTimeStamp(time);

    public static DateTime GetUnixDateTime(long time) => TimeUtils.GetUnixDateTime(time);

    public static long GetDayStartStamp(long time) => TimeUtils.GetDayStartStamp(time);

    /// <summary>A routine the caller starts: waits delaySeconds of game time, then calls the action.</summary>
    public static IEnumerator DelayToInvoke(Action action, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action?.Invoke();
    }

    /// <summary>Calls the action after delay seconds of game (scaled) time.</summary>
    public static void DelayNoUpdateAction(Action action, float delay) =>
        Tweens.Sequence().AppendInterval(Math.Max(0f, delay)).AppendCallback(() => action?.Invoke());

    /// <summary>Calls the callback after delay seconds of real time (runs while the game is paused).</summary>
    public static void DelayAction(Action callback, float delay) =>
        Tweens.Sequence().AppendInterval(Math.Max(0f, delay)).AppendCallback(() => callback?.Invoke()).SetUpdate(true);

    /// <summary>The button stops taking clicks at once and takes them again after dealy seconds of real time.</summary>
    public static void PreventMultipleClicks(Button button, float dealy)
    {
        if (button == null) return;
        button.interactable = false;
        DelayAction(() =>
        {
            if (button != null) button.interactable = true;
        }, dealy);
    }

    public static void PauseGame() => Time.timeScale = 0f;

    public static void RestartGame() => Time.timeScale = 1f;

    public static bool IsFloatEqual(float f1, float f2) => Math.Abs(f1 - f2) < 0.00001f;

    /// <summary>Whether data is a JSON object with that member; false for anything else.</summary>
    public static bool JsonHasKey(object data, string key) => data is JObject o && key != null && o.ContainsKey(key);

    /// <summary>Seconds of the first clip of that name among the animator's states; 0 when there is none.</summary>
    public static float GetClipLength(Animator animator, string clip)
    {
        if (animator == null || string.IsNullOrEmpty(clip)) return 0f;
        foreach (var c in animator.animationClips)
            if (c != null && c.name == clip) return c.length;
        return 0f;
    }

    public static Vector2 Polar(float rx, float ry, float rad, float dis) =>
        new(rx + MathF.Cos(rad) * dis, ry + MathF.Sin(rad) * dis);

    /// <summary>Height of the view in world units; the screens here are drawn on the canvas alone, without a world camera, so 0.</summary>
    public static float ScreenHeight => 0f;

    /// <summary>Width of the view in world units; 0 without a world camera (see <see cref="ScreenHeight"/>).</summary>
    public static float ScreenWidth => ScreenHeight == 0f ? 0f : ScreenHeight / CanvasHeight * CanvasWidth;

    /// <summary>1920 ÷ the screen's pixel height; the window shows the 1920-unit canvas scaled, so 1.</summary>
    public static float GetFitScale() => 1920f / CanvasHeight;

    /// <summary>False on Android 5.0 and 5.1 (API levels 21 and 22).</summary>
    public static bool IsAndroidAPILevelEnough()
    {
        var os = SystemInfo.operatingSystem ?? "";
        return !(os.Contains("API-21", StringComparison.Ordinal) || os.Contains("API-22", StringComparison.Ordinal));
    }

    /// <summary>The one phone model whose notch the screens lay out around.</summary>
    public static bool IsSpecialNotchInScreen() => NativeTool.GetDeviceInfo() == "LM-V405(9)";

    /// <summary>The current Android activity; there is none off Android.</summary>
    public static object Current() => null;

    public static void ShowADCloseTips() => bShowCloseADTips = true;

    /// <summary>A fixed placeholder id (a build setting); this build has no attribution SDK.</summary>
    public static string GetAppsFlyerId() => BuildSettings.Current.Services.AppsFlyerIdPlaceholder;

    public static bool HasAppsFlayerID() => false;

    /// <summary>Diagnostics only: this build sends no attribution events.</summary>
    public static void SendEvent(string eventName, string value) => MyDebug.HLog(">>>>>上传事件打点: " + eventName);

    /// <summary>Builds the purchase record an attribution SDK would take; this build sends it nowhere.</summary>
    public static void SendAfPurchase(string value)
    {
        _ = new Dictionary<string, string> { ["af_currency"] = "USD", ["af_revenue"] = value ?? "", ["af_quantity"] = "1" };
    }

    /// <summary>Four bytes of the cryptographic generator as a little-endian 32-bit integer.</summary>
    internal static int GetRandomSeed()
    {
        Span<byte> bytes = stackalloc byte[4];
        RandomNumberGenerator.Fill(bytes);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }
}
