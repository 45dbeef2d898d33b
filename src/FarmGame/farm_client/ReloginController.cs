using Engine;

namespace FarmGame.FarmClient;

/// <summary>The relogin watchdog of farm requests.</summary>
public class ReloginController : MonoBehaviour
{
    public static ReloginController instance;

    // Placeholder: the relogin issue starts the countdown here; no countdown runs yet, so there is no handle.
    public static Coroutine StartCountDownRelogin() => null;

    // Placeholder: the relogin issue stops the given countdown here.
    public static void StopReloginCoroutine(Coroutine handle) { }

    // Placeholder: the relogin issue shows the relogin panel here.
    public static void ReloginDirectly() { }
}
