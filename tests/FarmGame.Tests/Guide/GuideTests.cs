/*
 * Tests the tutorial pages on a bare board: which input turns or closes them, which key they
 * store, and where the spotlight, dark rectangles and caption sit. Most tests build a BoardHost,
 * start a page through NoobGuide.instance, advance 0.6 seconds until guideStep names the page, and
 * then tap or swipe. A finished guide leaves a PlayerPrefs key, and the tests check that its
 * presence keeps the start guide from showing again.
 */
using Engine.Core;
using Engine.Settings;
using FarmGame.Board;
using FarmGame.Guide;
using FarmGame.Tests.Board;

namespace FarmGame.Tests.Guide;

public class GuideTests
{
    /// <summary>
    /// Press and release fall in separate frames, so both are seen.
    /// </summary>
    private static void Tap(BoardHost b)
    {
        b.host.Input.PressButton();
        b.host.Step();
        b.host.Input.ReleaseButton();
        b.host.Step();
    }

    /// <summary>Presses a capsule's middle and drags the pointer one cell right, as a player swipes.</summary>
    private static void SwipeRight(BoardHost b, int x, int y)
    {
        var start = BoardHost.ScreenCentreOf(x, y);
        b.host.Input.MovePointer(start);
        b.host.Step();
        b.host.Input.PressButton();
        b.host.Step();
        // A cell is 132 wide, so its edge lies 66 from the middle; 100 to the right ends inside
        // the next cell.
        b.host.Input.MovePointer(start + new System.Numerics.Vector2(100, 0));
        b.host.Step();
        b.host.Input.ReleaseButton();
        b.host.Step();
    }

    [Fact]
    public void The_start_guide_turns_its_first_page_on_the_swap_it_shows_and_is_stored_after_the_second_tap()
    {
        // the first board: the shown swap of (2, 1) and (3, 1) makes a column of three
        using var b = new BoardHost();
        b.host.Step(2);
        var guide = NoobGuide.instance;
        guide.PlayGuide_Start();
        Assert.True(guide.noobGuidePanel.activeSelf);
        Assert.True(guide.darkShadow_Up.gameObject.activeSelf);
        Assert.Equal(NoobGuide.Captions[1], guide.caption.text);
        // No page is current while the opening animation plays; the number comes once it is over.
        Assert.Equal(-1, guide.guideStep);
        b.host.Advance(0.6f);
        Assert.Equal(1, guide.guideStep);

        // a tap does not turn the page, and outside the window the dark rectangles keep the board from being swiped
        Tap(b);
        SwipeRight(b, 0, 0);
        Assert.True(guide.guideAni.IsInState("Tutorial4"));
        // The capsule still carries the name of its starting cell, so the swipe moved nothing.
        Assert.Equal("S_0_0", b.At(0, 0).name);
        Assert.Empty(b.waves);
        // nor does the board take another swap while the page shows
        b.board.ChangeCapsuleLocation(b.At(2, 2), 0);
        // This call goes past the pointer and the dark rectangles, so the board itself must refuse
        // the swap.
        Assert.False(b.At(2, 2).isMoving);

        // The one swap the page shows, made through the window, is what turns to the second page.
        SwipeRight(b, 2, 1);
        Assert.True(guide.guideAni.IsInState("Tutorial1"));
        Assert.False(guide.darkShadow_Left.gameObject.activeSelf);
        Assert.Equal(NoobGuide.Captions[2], guide.caption.text);
        b.host.Advance(0.6f);
        // The swap is a real move: its first wave clears the column of three.
        Assert.Equal(new[] { 3 }, b.waves.Take(1));
        // Turning the first page stores nothing, so a player who quits here would see the guide
        // again.
        Assert.False(PlayerPrefs.HasKey("NoobGuide_Start"));
        Assert.Equal(2, guide.guideStep);
        Tap(b);
        Assert.Equal(1, PlayerPrefs.GetInt("NoobGuide_Start"));
        Assert.False(guide.noobGuidePanel.activeSelf);
        Assert.True(guide.isGuided_Start);

        // The restarted board finds the stored key, so the same call leaves the panel hidden.
        using var again = b.Restart();
        NoobGuide.instance.PlayGuide_Start();
        Assert.False(NoobGuide.instance.noobGuidePanel.activeSelf);
    }

    [Fact]
    public void Each_caption_sits_on_the_roomier_side_of_its_spotlight()
    {
        using var b = new BoardHost(Boards.Playable());
        var guide = NoobGuide.instance;
        var plate = guide.caption.transform.parent;
        // the board's window is in the lower half, the score bar above the middle
        guide.SetHaloCenter(0);
        // Below the middle the plate goes above the spotlight, by CaptionGap; the next check is
        // the reverse case.
        Assert.Equal(guide.haloPosList[0].Y + NoobGuide.CaptionGap, plate.anchoredPosition.Y);
        guide.SetHaloCenter(1);
        Assert.True(guide.haloPosList[1].Y > 0);
        Assert.Equal(guide.haloPosList[1].Y - NoobGuide.CaptionGap, plate.anchoredPosition.Y);
    }

    /// <summary>
    /// The key's presence decides, not its value: even 0 skips the guide.
    /// </summary>
    [Theory]
    [InlineData("NoobGuide_Start", 5)]
    [InlineData("NoobGuide_Start", 0)]
    public void A_stored_start_flag_of_any_value_skips_the_start_guide(string key, int value)
    {
        // Built only after the key is written, so the guide meets it from the start.
        using var b = new BoardHost(Boards.Playable(), build: false);
        PlayerPrefs.SetInt(key, value);
        b.Build();
        NoobGuide.instance.PlayGuide_Start();
        Assert.False(NoobGuide.instance.noobGuidePanel.activeSelf);
    }

    [Theory]
    [InlineData(3, "NoobGuide_Harvest")]
    [InlineData(4, "NoobGuide_Redeem")]
    [InlineData(5, "NoobGuide_Order")]
    public void The_other_guides_close_on_one_tap_and_store_their_key(int step, string key)
    {
        using var b = new BoardHost(Boards.Playable());
        var guide = NoobGuide.instance;
        switch (step)
        {
            case 3: guide.PlayGuide_Harvest(); break;
            case 4: guide.PlayGuide_Redeem(); break;
            default: guide.PlayGuide_Order(); break;
        }
        // These pages do without the lower dark rectangle, unlike the start guide's first page.
        Assert.False(guide.darkShadow_Down.gameObject.activeSelf);
        b.host.Advance(0.6f);
        Assert.Equal(step, guide.guideStep);
        Tap(b);
        Assert.Equal(1, PlayerPrefs.GetInt(key));
        Assert.False(guide.noobGuidePanel.activeSelf);
    }

    [Fact]
    public void An_unknown_step_shows_the_empty_panel_and_ignores_taps()
    {
        using var b = new BoardHost(Boards.Playable());
        var guide = NoobGuide.instance;
        // Step 7 has no page, so the animator stays in Idle and guideStep stays at -1 even after a
        // second; with no current step a tap has nothing to close.
        guide.StartGuide(7);
        Assert.True(guide.noobGuidePanel.activeSelf);
        Assert.Equal("Idle", guide.guideAni.currentState);
        Tap(b);
        b.host.Advance(1);
        Assert.True(guide.noobGuidePanel.activeSelf);
        Assert.Equal(-1, guide.guideStep);
    }

    [Fact]
    public void The_dark_rectangles_leave_a_300_by_160_window_around_the_first_control()
    {
        using var b = new BoardHost(Boards.Playable());
        var g = NoobGuide.instance;
        // the first control's corner is 2.5 cells right and one cell up from the board's corner (342, 132 above
        // the board on the screen), so the window's middle is 66 further each way
        var x = EliminateScene.BoardOrigin.X + 330 + 66;
        var y = EliminateScene.BoardOrigin.Y + 132 + 66;
        // The window reaches 150 to each side of x and 80 above and below y. Left and right widths
        // therefore add up to 1080 - 300 = 780, and the heights to 1920 - 160 = 1760.
        Assert.Equal(x - 150, g.darkShadow_Left.rectTransform.sizeDelta.X);
        Assert.Equal(1080 - x - 150, g.darkShadow_Right.rectTransform.sizeDelta.X);
        Assert.Equal(y - 80, g.darkShadow_Down.rectTransform.sizeDelta.Y);
        Assert.Equal(1920 - y - 80, g.darkShadow_Up.rectTransform.sizeDelta.Y);
        // The side rectangles are centred on the window's own row.
        Assert.Equal(y, g.darkShadow_Left.rectTransform.anchoredPosition.Y);
    }

    [Fact]
    public void The_spotlight_centre_is_the_middle_of_the_control_whatever_its_pivot()
    {
        using var b = new BoardHost(Boards.Playable());
        var g = NoobGuide.instance;
        var control = new GameObject("Control", b.board.capsuleParent).transform;
        control.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100), new System.Numerics.Vector2(132, 132), System.Numerics.Vector2.Zero);
        // bottom-left pivot 100 units into the board each way: its middle is 66 further, offset from the screen centre
        var middle = EliminateScene.BoardOrigin + new System.Numerics.Vector2(166, 166);
        // 166 is the 100 of offset plus half of 132. The halo is measured from the screen's
        // centre, hence the 540 and 960 taken off.
        Assert.Equal(middle - new System.Numerics.Vector2(540, 960), g.theHaloCenter(control));
        g.SetHaloCenter(0);
        // The same centre must reach the material, or the light would be drawn away from the
        // window.
        Assert.Equal(g.haloPosList[0].X, g.theMaterial.GetVector("_Center").X);
    }
}
