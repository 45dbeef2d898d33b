using Engine;

namespace FarmGame.Native;

/// <summary>The rewarded-video orchestration.</summary>
public class FarmAdManager : MonoBehaviour
{
    // Placeholder: the ad orchestration issue builds this component; the farm client reads these fields for its ad report fields.
    public static int adClickNum;
    public static string ad_source = "";
    public static string network_id = "";
    public static string revenue = "";
    public static string reward_custom_data = "";

    // Placeholder: the ad orchestration issue handles the bridge's ad events here; the SDK manager subscribes them at start.
    public static void OnAndroidRewardVideoClose(string value, string getFreeLockKey, int tag) { }
    public static void OnAndroidRewardVideoComplete(string value, string getFreeLockKey, int tag) { }
    public static void OnAndroidRewardVideoStart(string value, string getFreeLockKey, int tag) { }
    public static void OnInterVideoShow(string value, int tag) { }
    public static void OnInterVideoClose(string value, int tag) { }
    public static void OnNativeVideoShow(string value) { }
    public static void OnAdClick(string value, int tag) { }

    // Placeholder: the ad orchestration issue gates, plays the video and runs the reward action after it.
    public static void PlayRewardVideo(AdType theType, Action action, string tips) { }
}
