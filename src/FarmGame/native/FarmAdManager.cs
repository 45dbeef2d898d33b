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
}
