/*
 * Tests that an open farm popup hides the start guide and keeps taps from it, and that the guide
 * returns unharmed when the popup closes. Build puts the board, the panels and the
 * FarmScreensGuidePause that links them under one canvas. The tests then switch popups on and off,
 * step frames, and read the guide's CanvasGroup and stored key.
 */
using Engine.Core;
using Engine.Settings;
using Engine.UI;
using FarmGame.Board;
using FarmGame.ChipsBox;
using FarmGame.Guide;
using FarmGame.Order;
using FarmGame.RedCoin;
using FarmGame.Steal;
using FarmGame.Tests.Board;
using FarmGame.UI;

namespace FarmGame.Tests.Guide;

/// <summary>The start guide behind the farm's popups, as the game scene wires them.</summary>
public class GuidePauseTests
{
    private static (BoardHost b, GameObject panels, FarmScreensGuidePause pause) Build()
    {
        // The host is told not to build its own board, because the board must share a canvas with
        // the panels made below.
        var b = new BoardHost(Boards.Playable(), build: false);
        GameObject panels;
        FarmScreensGuidePause pause;
        using (World.Current.BeginBatch())
        {
            var canvas = new GameObject("MainCanvas");
            canvas.AddComponent<Canvas>();
            var board = EliminateScene.Build(canvas.transform);
            panels = FarmScreens.BuildPanels(canvas.transform);
            pause = FarmScreens.PauseGuideUnderPopups(board, panels);
        }
        // Since the host built nothing, it is handed the board manager that the scene just
        // created.
        b.board = EliminateGameManager.instance;
        return (b, panels, pause);
    }

    private static void Tap(BoardHost b)
    {
        b.host.Input.PressButton();
        b.host.Step();
        b.host.Input.ReleaseButton();
        b.host.Step();
    }

    [Fact]
    public void Every_popup_is_watched_including_the_searching_panel_under_its_shown_holder()
    {
        var (b, panels, pause) = Build();
        // Build hands the host over still running; this disposes it when the test ends.
        using var _ = b;
        var names = pause.popups.Select(p => p.name).ToList();
        Assert.Contains(FarmScreensRedCoin.PanelName(2), names);
        Assert.Contains(FarmScreensOrder.PanelName, names);
        Assert.Contains(FarmScreensChipsBox.PanelName, names);
        Assert.Contains(FarmScreensSteal.PanelName, names);
        // The pause watches the panel named by FarmScreensSteal.PanelName, not an object called
        // SearchingVictim.
        Assert.DoesNotContain("SearchingVictim", names);
        Assert.False(pause.paused);
    }

    [Theory]
    [InlineData("RedCoinPanel2")]
    [InlineData("OrderPanel")]
    public void An_open_popup_hides_the_guide_and_its_taps_and_the_closing_tap_do_not_close_it(string popupName)
    {
        var (b, panels, pause) = Build();
        using var _ = b;
        var guide = NoobGuide.instance;
        // the second page of the start tutorial, which a tap closes
        guide.StartGuide(2);
        // The step number is set only after the page's opening has played, and taps count from
        // then on.
        b.host.Advance(0.6f);
        Assert.Equal(2, guide.guideStep);
        var cover = guide.GetComponent<CanvasGroup>();
        Assert.Equal(1f, cover.alpha);

        var popup = pause.popups.Single(p => p.name == popupName);
        popup.SetActive(true);
        b.host.Step();
        // The guide is only made invisible and open to clicks; its panel stays active, so the page
        // is kept for later.
        Assert.Equal(0f, cover.alpha);
        Assert.False(cover.blocksRaycasts);
        Tap(b);
        Assert.True(guide.noobGuidePanel.activeSelf);

        // the press that closes the popup lands in the same frame
        b.host.Input.PressButton();
        // Press and close come before the same Step, so the guide meets a press in the very frame
        // it reappears and must not take it as its own.
        popup.SetActive(false);
        b.host.Step();
        b.host.Input.ReleaseButton();
        b.host.Step();
        Assert.Equal(1f, cover.alpha);
        Assert.True(guide.noobGuidePanel.activeSelf);
        // The tutorial is not yet stored as done, so neither the tap under the popup nor the
        // closing press has counted.
        Assert.False(PlayerPrefs.HasKey("NoobGuide_Start"));

        // A full tap with no popup open now ends the tutorial, which shows the pause has let go.
        Tap(b);
        Assert.False(guide.noobGuidePanel.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("NoobGuide_Start"));
    }
}
