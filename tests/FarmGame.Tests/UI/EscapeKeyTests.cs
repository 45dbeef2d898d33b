/*
 * Presses Esc in the fully booted game and checks which layer answers. The topmost open thing goes
 * first: a hint or popup, then the panel under it, then a visited farm, and with none of these
 * left the quit question comes up. Enter logs in and leaves the farm free of the start guide, Esc
 * sends one full key press, and the Hud, Panel and Quit lookups find the screens to look at.
 */
using Engine.Core;
using FarmGame.Farm;
using FarmGame.Invite;
using FarmGame.Settings;
using FarmGame.Tests.Shell;
using FarmGame.UI;

namespace FarmGame.Tests.UI;

/// <summary>Esc in the whole game against the reference server: the back key of a phone.</summary>
public sealed class EscapeKeyTests : IDisposable, IClassFixture<ReferenceServer>
{
    private readonly GameHost game;

    public EscapeKeyTests(ReferenceServer server) => game = new GameHost(server.Server);

    public void Dispose() => game.Dispose();

    private static GameObject Hud => GameObject.Find(FarmScreensHud.RootName);
    /// <summary>
    /// GameObject.Find sees active objects, so it finds the root, and transform.Find then reaches a
    /// panel that may still be hidden.
    /// </summary>
    private static GameObject Panel(string name) => GameObject.Find(FarmScreens.PanelsRoot).transform.Find(name).gameObject;
    private static GameObject Quit => GameObject.Find("MainCanvas").transform.Find(FarmScreensQuit.PanelName).gameObject;

    /// <summary>
    /// Down in one frame and up in the next, so that a following Esc counts as a new press.
    /// </summary>
    private void Esc()
    {
        game.Host.Input.PressKey(KeyCode.Escape);
        game.Host.Step();
        game.Host.Input.ReleaseKey(KeyCode.Escape);
        game.Host.Step();
    }

    private void Enter()
    {
        game.Boot();
        game.LoginWithWeChat();
        // the start guide closed, so its pages do not stand in the way
        game.Host.Step(2);
    }

    [Fact]
    public void On_the_farm_with_nothing_open_Esc_asks_whether_to_quit_and_only_the_quit_button_quits()
    {
        Enter();
        Esc();
        Assert.True(Quit.activeSelf, "Esc on the farm asks");
        Assert.Equal(FarmScreensQuit.FarmQuestion, ScreensFixture.TextOf(Quit, "Box/Text"));
        Esc();
        Assert.False(Quit.activeSelf, "a second Esc closes the question");
        // Opens the question again, this time to close it with the stay button, which must not
        // request a quit.
        Esc();
        ScreensFixture.Click(Quit, "Box/StayBtn");
        Assert.False(Quit.activeSelf);
        Assert.False(Application.QuitRequested);
        Esc();
        ScreensFixture.Click(Quit, "Box/QuitBtn");
        Assert.True(Application.QuitRequested, "the quit button ends the game");
    }

    [Fact]
    public void Esc_closes_the_top_popup_first_then_the_one_under_it()
    {
        Enter();
        var tasks = Panel(InviteScreensMain.TasksPanel);
        var tips = Panel(InviteScreensMain.TipsPanel);
        tasks.GetComponent<UIBase>().Show(null, false);
        ScreensFixture.Click(tasks, "top/btn_help");
        Assert.True(tips.activeSelf);
        Esc();
        // Half a second lets the popup finish closing; the settings further down are read without
        // such a wait.
        game.Host.Advance(0.5f);
        Assert.False(tips.activeSelf, "the tips over the tasks close first");
        Assert.True(tasks.activeSelf);
        Esc();
        game.Host.Advance(0.5f);
        Assert.False(tasks.activeSelf, "then the tasks page");
        // An Esc that closes a popup must not go on to open the question as well.
        Assert.False(Quit.activeSelf);

        // a Lua screen's popup, and inside the share panel its hint before the panel itself
        ScreensFixture.Click(Hud, "TopBar/User/SettingsBtn");
        var settings = Panel(FarmScreensSettings.PanelName);
        Assert.True(settings.activeSelf);
        Esc();
        Assert.False(settings.activeSelf, "Esc closes the settings");
        var share = Panel(InviteScreensShare.PanelName);
        share.GetComponent<InviteSharePanel>().OpenPanel();
        // Switched on by hand, the hint puts a second layer inside the share panel, so two presses
        // are needed to close both.
        ScreensFixture.Child(share, "Tips").SetActive(true);
        Esc();
        Assert.False(ScreensFixture.Child(share, "Tips").activeSelf, "the hint closes first");
        Assert.True(share.activeSelf);
        Esc();
        game.Host.Advance(0.5f);
        Assert.False(share.activeSelf);
    }

    [Fact]
    public void On_a_visited_farm_Esc_goes_home()
    {
        Enter();
        ScreensFixture.Click(Hud, "OwnButtons/StealBtn");
        game.Expect(() => LandController.instance.isInStealFarm == 1 && ScreensFixture.Child(Hud, "VictimBar").activeInHierarchy, "victim's farm");
        var searching = Panel("SearchingVictim").transform.Find("SearchingPanel").gameObject;
        // The searching panel can outlast the arrival at the victim's farm, so the test waits for
        // it to go; the next Esc is then meant for the farm.
        game.Expect(() => !searching.activeInHierarchy, "the search's panel gone");
        Esc();
        game.Expect(() => LandController.instance.isInStealFarm == 0, "home", 5f);
        Assert.False(Quit.activeSelf);
    }

    [Fact]
    public void On_the_login_screen_Esc_refuses_the_WeChat_dialog_and_then_asks_whether_to_quit()
    {
        game.Boot();
        game.Expect(() => game.LoginButtonShown, "login button");
        // the desktop's own WeChat dialog, as the stand-in library opens it
        FarmGame.NativeStage.WxAuthDialog.Open(() => { }, () => FarmGame.Ads.SDKManager.WxLoginFailCallBack("cancel"));
        // Esc takes the dialog's refusing callback, which reports "cancel" to SDKManager and so
        // brings up the notice checked below.
        Esc();
        Assert.Null(GameObject.Find(FarmGame.NativeStage.WxAuthDialog.DialogName));
        Assert.True(game.Loading.weChatRefusedObj.activeInHierarchy, "Esc refuses, and the reason shows");
        // The refusal notice does not use up a press of its own, so this one already reaches the
        // quit question.
        Esc();
        Assert.True(Quit.activeInHierarchy, "over the login screen Esc asks whether to quit");
        Assert.Equal(FarmScreensQuit.LoginQuestion, ScreensFixture.TextOf(Quit, "Box/Text"));
    }
}
