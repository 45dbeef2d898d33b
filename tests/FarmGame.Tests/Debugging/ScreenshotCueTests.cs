/*
 * Boots the whole game with a debug screen named in an environment variable and checks when
 * ScreenshotCue reports that the picture can be taken. Boot sets the variable and the current cue
 * before starting the game, and the tests then poll the cue while frames run. The variable and
 * ScreenshotCue.Current are shared by the whole process, so Dispose has to reset both. The last
 * test asks the Lua screens directly whether they know each farm screen name.
 */
using Engine.Core;
using FarmGame.Debugging;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.Shell;
using FarmGame.UI;
using FarmGame.Verification;

namespace FarmGame.Tests.Debugging;

/// <summary>A debug screen asked for at start, and the cue a screenshot of it waits for.</summary>
public sealed class ScreenshotCueTests : IDisposable, IClassFixture<ReferenceServer>
{
    private readonly GameHost game;
    /// <summary>
    /// Null until Boot has run; Dispose uses it to know which variable to remove.
    /// </summary>
    private string variable;

    public ScreenshotCueTests(ReferenceServer server) => game = new GameHost(server.Server);

    public void Dispose()
    {
        if (variable != null) Environment.SetEnvironmentVariable(variable, null);
        ScreenshotCue.Current = null;
        game.Dispose();
    }

    private ScreenshotCue Boot(string name, string value)
    {
        variable = name;
        // A null value removes the variable, which is how the last test boots without a debug
        // screen.
        Environment.SetEnvironmentVariable(name, value);
        var cue = ScreenshotCue.Current = new ScreenshotCue(1);
        game.Boot();
        return cue;
    }

    /// <summary>Whether the object at this path under a root of the scene is shown.</summary>
    private static bool Shown(string path) =>
        World.Current.Roots().Any(r => r.transform.Find(path) is { } t && t.gameObject.activeInHierarchy);

    public static TheoryData<string, string> Screens => new()
    {
        { FarmScreensDebug.Variable, "cash" },
        { FarmScreensDebug.Variable, "gain" },
        { FarmScreensDebug.Variable, "verifysolved" },
        { DebugScreen.Variable, "farm" },
        { DebugScreen.Variable, "upgrade" },
        { DebugScreen.Variable, "invite" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_cue_comes_once_the_screen_is_up_and_before_what_goes_by_itself_has_gone(string name, string value)
    {
        var cue = Boot(name, value);
        // IsUp is passed as a method and polled, so the checks below run right when the cue comes.
        // Waiting longer would let short-lived things such as the gained chips disappear.
        game.Expect(cue.IsUp, $"the cue of {name}={value}", seconds: 60);

        var cover = game.Loading.loadPanelObj.activeSelf;
        // The value alone picks the check, so values must stay distinct across the two variables.
        switch (value)
        {
            case "cash":
                Assert.True(Shown("FarmPanels/CashPanel") && !cover, "the cash-out screen is not up over the farm");
                break;
            case "gain":
                // the "+88" rises for a second and goes
                Assert.True(Shown("FarmHud/GainTxt") && !cover, "the gained chips are not on the screen");
                break;
            case "verifysolved":
                // The tip fades, so its text alone is not enough: an alpha above 0.99 means it is
                // caught at full strength.
                Assert.True(CommonTip.instance.tipTxt.text == VerifySystem.SuccessTip && CommonTip.instance.Alpha > 0.99f,
                    $"the tip shows \"{CommonTip.instance.tipTxt.text}\" at {CommonTip.instance.Alpha:0.00}, not the solved puzzle's");
                break;
            case "farm":
                Assert.True(game.Entered, "the game was not entered: " + game.Describe());
                break;
            case "upgrade":
                Assert.True(game.Loading.forceUpgradePanel.activeInHierarchy, "the upgrade panel is not up");
                break;
            case "invite":
                Assert.True(InviteIsUp() && !cover, "the invitation screen is not up");
                break;
        }
    }

    private static bool InviteIsUp() => FarmGame.Invite.InviteNewPanel.instance is { } panel && panel.gameObject.activeInHierarchy;

    [Fact]
    public void The_cue_waits_for_every_screen_asked_for()
    {
        var cue = Boot(FarmScreensDebug.Variable, "order");
        // Replaces the cue for one screen with a cue for two, while only "order" was asked for. It
        // must therefore stay down even after the game has been entered.
        cue = ScreenshotCue.Current = new ScreenshotCue(2);
        game.Expect(() => game.Entered, "game entry");
        Assert.False(game.RunUntil(cue.IsUp, 5f), "the cue came with one of two screens open");
    }

    [Fact]
    public void Every_farm_screen_the_usage_names_is_one_the_Lua_screens_open()
    {
        Boot(FarmScreensDebug.Variable, null);
        game.LoginWithWeChat();
        // Names starting with "verify" are left out of the Lua check. The pattern accepts only a
        // result of exactly one true value, so null or false puts the name in the unknown list.
        var unknown = FarmScreensDebug.Names.Where(n => !n.StartsWith("verify", StringComparison.Ordinal))
            .Where(n => LuaCaller.CallMethod("Screens", "DebugShow", n) is not [true]).ToList();
        Assert.True(unknown.Count == 0, "the Lua screens do not open " + string.Join(", ", unknown));
        // Shows that DebugShow can say no; without this, an answer of true to everything would
        // pass the check above.
        Assert.True(LuaCaller.CallMethod("Screens", "DebugShow", "nonsense") is [false], "an unknown name was taken");
    }
}
