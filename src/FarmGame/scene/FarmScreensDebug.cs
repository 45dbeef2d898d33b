using Engine;
using FarmGame.FarmClient;
using FarmGame.NativeStage;
using FarmGame.Shell;

namespace FarmGame.SceneBuilding;

/// <summary>
/// For looking at one screen in screenshot mode: with FARMGAME_SHOW set (order, chips, redcoin1..4, victim,
/// search, gain, settings, agreement, privacy) it grants the WeChat login on the player's behalf and, once the game is entered, asks the Lua
/// screens to open that screen. Without the variable it is never created.
/// </summary>
public sealed class FarmScreensDebug : MonoBehaviour
{
    public const string Variable = "FARMGAME_SHOW";

    public string screen;
    private bool clicked;
    private bool shown;

    public static void AddIfRequested()
    {
        var what = System.Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(what)) return;
        new GameObject("FarmScreensDebug").AddComponent<FarmScreensDebug>().screen = what;
    }

    protected override void Update()
    {
        if (shown) return;
        var loading = Loading.instance;
        if (!clicked && loading != null && loading.loginBtn != null && loading.loginBtn.gameObject.activeInHierarchy)
        {
            clicked = true;
            loading.loginBtn.Click();
        }
        GameObject.Find(WxAuthDialog.DialogName)?.GetComponent<WxAuthDialog>()?.Finish(true);
        var client = WebTest.instance;
        if (client == null || client.isGameEnter != 1) return;
        shown = true;
        LuaCaller.CallMethod("Screens", "DebugShow", screen);
    }
}
