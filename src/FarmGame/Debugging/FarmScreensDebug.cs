using System.Globalization;
using Engine.Core;
using FarmGame.FarmClient;
using FarmGame.NativeStage;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.Verification;

namespace FarmGame.Debugging;

/// <summary>
/// For looking at one screen in screenshot mode: with FARMGAME_SHOW set (order, chips, cash, cashhistory,
/// redcoin1..4, victim, search, gain, settings, agreement, privacy, verify, verifysolved) it grants the WeChat login
/// on the player's behalf and, once the game is entered, asks the Lua screens to open that screen; the puzzle
/// ("verify") is opened here and its geometry logged, so a drag in the window can be aimed; "verifysolved" also lays
/// the piece on the gap and lets go. Once the screen is open it tells the screenshot cue. Without the variable it is
/// never created.
/// </summary>
public sealed class FarmScreensDebug : MonoBehaviour
{
    public const string Variable = "FARMGAME_SHOW";

    /// <summary>Every name the variable takes; the puzzle's here, the others' in the Lua screens' DebugShow.</summary>
    public static readonly string[] Names =
    {
        "order", "chips", "cash", "cashhistory", "redcoin1", "redcoin2", "redcoin3", "redcoin4", "victim", "search",
        "gain", "settings", "agreement", "privacy", "verify", "verifysolved",
    };

    public string screen;
    private bool clicked;
    private bool shown;

    public static void AddIfRequested()
    {
        var what = System.Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(what)) return;
        Add(what);
    }

    public static void Add(string what) => new GameObject("FarmScreensDebug").AddComponent<FarmScreensDebug>().screen = what;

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
        if (screen.StartsWith("verify", StringComparison.Ordinal)) ShowPuzzle(screen == "verifysolved");
        else if (LuaCaller.CallMethod("Screens", "DebugShow", screen) is not [true])
        {
            Debug.LogError("the farm screens do not know " + Variable + " " + screen);
            return;
        }
        ScreenshotCue.Current?.Opened(afterEntry: true);
    }

    private static void ShowPuzzle(bool solve)
    {
        var verify = VerifySystem.instance;
        if (verify == null) return;
        verify.ShowVerifyPanel();
        // the handle offset that lays the piece on the gap, and where that is on the canvas
        var offset = (verify.thePieceEndPos.X - verify.thePieceStartPos.X) / verify.slideSpeed;
        var handle = verify.theVerifySlider.transform.position;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "verify puzzle: gap x {0}, piece x {1}, speed {2:0.000}, handle at canvas ({3:0}, {4:0}), drag {5:0.0} units",
            verify.thePieceEndPos.X, verify.thePieceStartPos.X, verify.slideSpeed, handle.X, handle.Y, offset));
        if (!solve) return;
        verify.StartMovePiece(offset);
        verify.JudgeIsCorrect();
    }
}
