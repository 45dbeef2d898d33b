/*
 * Exercises the slider puzzle from seed to verdict: the seed fixes the gap, the handle moves the
 * piece, and a release is judged by its distance from the gap. A solved puzzle keeps its answer
 * and clears the seed, while a third miss logs out. Open sets a seed and shows the panel;
 * ReleaseAt places the piece and judges it directly, whereas the drag test goes through the host's
 * input and frame steps. Refresh tests prepare a transport reply, click, and then run the host
 * until the mask lifts or the request is seen. An answer of -1000 means none is held.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.Web;
using FarmGame.Ads;
using FarmGame.Shell;
using FarmGame.Tests.Ads;
using FarmGame.Util;
using FarmGame.Verification;
using FarmServer;
using FarmServer.Game;

namespace FarmGame.Tests.Verification;

/// <summary>The puzzle panel as the game scene builds it, with the ad fixture's tip, facade and fake farm server.</summary>
public sealed class VerifySystemTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture's scene exists when the
    /// panel is added to it.
    /// </summary>
    private readonly AdFixture f = new();
    private readonly VerifySystem v;

    public VerifySystemTests() => v = f.Farm.AddVerifySystem();

    public void Dispose()
    {
        // Logging out sets this static scale to 0; left there, it would stop the game clock for
        // later tests.
        Time.timeScale = 1f;
        f.Dispose();
    }

    private string Tip => f.Tip.tipTxt.text;
    private GameObject Mask => v.sliderMaskObj;
    private List<WebMessage> Resets => f.FarmRequests("verification/reset");

    /// <summary>
    /// The expected gap comes from the client's own formula, so tests using it show that the panel
    /// applies that formula. Only the comparison with the server's puzzle checks the formula
    /// itself.
    /// </summary>
    private static Vector2 Gap(int seed)
    {
        var (x, y) = VerifySystem.Answer(seed, BuildSettings.Current.Verification);
        return new Vector2(x, y);
    }

    /// <summary>
    /// The seed has to be set first, because showing the panel works out the gap from the seed held
    /// at that moment.
    /// </summary>
    private void Open(int seed)
    {
        v.randomSeedNum = seed;
        v.ShowVerifyPanel();
    }

    /// <summary>
    /// Only x changes, as with the real slider; y stays where opening put it.
    /// </summary>
    private void ReleaseAt(float pieceX)
    {
        v.verifyPieceRect.anchoredPosition = new Vector2(pieceX, v.thePieceStartPos.Y);
        v.JudgeIsCorrect();
    }

    [Fact]
    public void The_client_finds_the_gap_the_server_checks_for_the_seeds_it_issues_and_both_allow_seven()
    {
        var server = FarmServerOptions.LoadDefaults();
        var client = BuildSettings.Load().Verification;
        Assert.True(client.IsConfigured);
        // The fixed random seed makes the 500 draws the same on each run. The list also holds the
        // lowest values and Modulus - 1, the largest value the draw can return.
        var random = new System.Random(7);
        var seeds = new List<long> { 0, 1, 2, server.Verification.Modulus - 1 };
        for (var i = 0; i < 500; i++) seeds.Add(random.NextInt64(1, server.Verification.Modulus));
        foreach (var seed in seeds)
        {
            var (sx, sy) = VerificationPuzzle.Answer(seed, server.Verification);
            var (cx, cy) = VerifySystem.Answer(seed, client);
            Assert.Equal((sx, sy), (cx, cy));
            // the right half of the picture, within 100 of its middle
            Assert.InRange(cx, 105, 314);
            Assert.InRange(cy, -100, 99);
        }
        Assert.Equal((int)VerifySystem.Tolerance, server.Rules.VerificationToleranceX);
    }

    [Fact]
    public void Opening_makes_the_puzzle_from_the_seed_and_keeps_no_answer_until_it_is_solved()
    {
        Open(123456);
        var gap = v.thePieceEndPos;
        Assert.Equal(Gap(123456), gap);
        Assert.True(v.IsShown);
        Assert.Equal(3, v.kickOutTime);
        Assert.Equal(gap, v.imageBlank.anchoredPosition);
        var start = v.thePieceStartPos;
        Assert.InRange(start.X, -250f, -130f);
        // The piece starts at the gap's height, shifted by the picture's own y, so a purely
        // horizontal drag can cover the gap.
        Assert.Equal(gap.Y + GameSceneVerify.PicturePosition.Y, start.Y);
        Assert.Equal(start, v.verifyPieceRect.anchoredPosition);
        // The handle travels 660 units, from -330 to 330, so this lower bound lets the piece reach
        // the gap before the handle stops. From -200 to a gap at 200 it is 400 / 660, about 0.61
        // piece units per handle unit.
        Assert.InRange(v.slideSpeed, (gap.X - start.X) / 660f, 1.5f);
        // the answer is not kept for a puzzle nobody solved, so the next video still asks for it
        Assert.Equal(-1000, v.endPosService_x);
        Assert.Equal(-1000, v.endPosService_y);
        // With a seed held and no answer yet, asking for a video plays none.
        FarmAdManager.PlayRewardVideo(AdType.WaterLand, () => { }, "");
        Assert.Equal(0, f.RewardPlays);

        // the same seed gives the same gap; seed 0 gives one too (the developer's shortcut opens with it)
        v.ShowVerifyPanel();
        Assert.Equal(gap, v.thePieceEndPos);
        Open(0);
        Assert.Equal(Gap(0), v.thePieceEndPos);
        Assert.InRange(v.thePieceEndPos.X, 105f, 314f);
    }

    [Theory]
    [InlineData(193f, true)]
    [InlineData(207f, true)]
    [InlineData(200f, true)]
    [InlineData(192.9f, false)]
    [InlineData(207.1f, false)]
    public void A_piece_let_go_within_seven_of_the_gap_solves_the_puzzle_and_keeps_the_answer(float pieceX, bool solved)
    {
        Open(4711);
        // Moving the gap to x 200 after opening gives round distances: 193 and 207 are exactly 7
        // away and still count, while 192.9 and 207.1 are 7.1 away and miss.
        v.thePieceEndPos = new Vector2(200, 30);
        ReleaseAt(pieceX);

        if (solved)
        {
            Assert.Equal(VerifySystem.SuccessTip, Tip);
            Assert.Equal(0, v.randomSeedNum);
            // The answer kept is the gap itself, not the place of release: a piece let go at 193
            // still stores 200.
            Assert.Equal((200, 30), (v.endPosService_x, v.endPosService_y));
            Assert.False(v.IsShown);
            Assert.Contains("RevertAllDisabledBtns", f.Farm.Lua.Names);
        }
        else
        {
            Assert.Equal("验证失败，您还有2次机会", Tip);
            // A miss keeps the seed and the open panel and only sends the piece back, so the next
            // try is at the same puzzle.
            Assert.Equal(4711, v.randomSeedNum);
            Assert.Equal(-1000, v.endPosService_x);
            Assert.True(v.IsShown);
            Assert.Equal(v.thePieceStartPos, v.verifyPieceRect.anchoredPosition);
            Assert.Equal("还有2次机会", v.kickOutTxt.text);
        }
    }

    [Fact]
    public void Three_misses_say_two_then_one_chance_left_then_log_out_and_the_next_opening_has_three_again()
    {
        Open(99);
        var tips = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Fifty units off is well outside the tolerance of seven. The tip is read inside the
            // loop because the next miss overwrites it.
            ReleaseAt(v.thePieceEndPos.X - 50);
            tips.Add(Tip);
        }
        Assert.Equal(new[] { "验证失败，您还有2次机会", "验证失败，您还有1次机会", VerifySystem.LogoutTip }, tips);
        Assert.False(v.IsShown);
        // logged out: the game clock stops and the screens go back to the own farm
        Assert.Equal(0f, Time.timeScale);
        Assert.Contains("ReloginChangeToNormal", f.Farm.Lua.Names);
        // Logging out does not drop the seed, so the puzzle is still owed; only opening the panel
        // again restores the three attempts.
        Assert.Equal(99, v.randomSeedNum);
        Assert.Equal(-1000, v.endPosService_x);

        Open(99);
        Assert.Equal(3, v.kickOutTime);
    }

    [Fact]
    public void The_handle_drags_the_piece_stops_at_both_ends_and_only_a_release_after_a_press_on_it_judges()
    {
        Open(2024);
        var slider = v.theVerifySlider;
        var input = f.Farm.Host.Input;
        // Taken once, before the drag, so each later pointer position is measured from the
        // handle's resting place and not from where it has moved to.
        var at = slider.rectTransform.position;
        var start = v.thePieceStartPos;

        input.MovePointer(at);
        input.PressButton();
        f.Farm.Host.Step(1);
        Assert.True(slider.isClicked);
        Assert.False(slider.guideTxtObj.activeSelf);

        input.MovePointer(at + new Vector2(100, 0));
        f.Farm.Host.Step(1);
        // The handle rests at x -330, so 100 units to the right is -230. The piece moves by the
        // same 100 times slideSpeed.
        Assert.Equal(new Vector2(-230, -283), slider.rectTransform.anchoredPosition);
        Assert.Equal(100f, slider.slideOffsetToBegin, 3);
        Assert.Equal(start.X + v.slideSpeed * 100, v.verifyPieceRect.anchoredPosition.X, 3);

        // Far beyond the right end, and 40 units up: the handle stops at 330 and keeps its y. The
        // piece has its own limit of 350: starting at -200 with speed 1 it would reach 460 and is
        // held at 350.
        input.MovePointer(at + new Vector2(5000, 40));
        f.Farm.Host.Step(1);
        Assert.Equal(new Vector2(330, -283), slider.rectTransform.anchoredPosition);
        Assert.Equal(Math.Min(start.X + v.slideSpeed * 660, 350f), v.verifyPieceRect.anchoredPosition.X, 3);
        Assert.True(v.verifyPieceRect.anchoredPosition.X <= 350f);

        input.MovePointer(at - new Vector2(5000, 0));
        f.Farm.Host.Step(1);
        Assert.Equal(new Vector2(-330, -283), slider.rectTransform.anchoredPosition);

        input.ReleaseButton();
        f.Farm.Host.Step(1);
        Assert.False(slider.isClicked);
        Assert.True(slider.guideTxtObj.activeSelf);
        Assert.Equal(new Vector2(-330, -283), slider.rectTransform.anchoredPosition);
        // At the left end the piece is back at its start, x -130 or less, while gaps begin at 105.
        // The release is therefore a certain miss and costs one of the three attempts.
        Assert.Equal(2, v.kickOutTime);

        // a press on the picture, not on the handle: its release judges nothing
        input.MovePointer(v.verifyPicRect.position);
        input.PressButton();
        f.Farm.Host.Step(1);
        input.ReleaseButton();
        f.Farm.Host.Step(1);
        Assert.Equal(2, v.kickOutTime);
    }

    [Fact]
    public void The_piece_shows_the_pictures_pixels_under_the_gap_and_follows_a_change_of_picture()
    {
        Open(31337);
        // Reads both sprites afresh on each call, so the second call compares the new picture with
        // a newly cut piece.
        void AssertCutOut()
        {
            var piece = v.verifyPiece_PicImg.sprite.texture;
            var picture = v.verifyPicImg.sprite.texture;
            Assert.Equal(v.pieceShape.texture.width, piece.width);
            var gap = v.thePieceEndPos;
            foreach (var (col, row) in new[] { (30, 30), (20, 25), (38, 36) })
            {
                // A piece pixel covers 2 canvas units and the gap lies at the texture's middle,
                // 30. Column 30 is thus centred 1 unit right of the gap; rows count downwards, so
                // y is subtracted.
                var ux = gap.X + (col + 0.5f - 30) * 2;
                var uy = gap.Y - (row + 0.5f - 30) * 2;
                // The picture's left edge is at -410 and its top at 210, again 2 units a pixel.
                // With a gap at (200, 30), pixel (30, 30) lies at (201, 29) and maps to picture
                // pixel (305, 90).
                var expected = picture.GetPixel((int)MathF.Floor((ux + 410) / 2), (int)MathF.Floor((210 - uy) / 2));
                var got = piece.GetPixel(col, row);
                Assert.Equal((expected.r, expected.g, expected.b), (got.r, got.g, got.b));
                Assert.True(got.a > 0.99f);
            }
            // outside the outline the piece is see-through
            Assert.Equal(0f, piece.GetPixel(0, 0).a);
        }
        AssertCutOut();
        v.RandomChangeVerifyPic();
        AssertCutOut();
    }

    /// <summary>
    /// SEED stands in the notification and in the data, and Replace fills in both, so the two
    /// agree.
    /// </summary>
    private const string SeedReply = "{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"notification\":[{\"name\":\"verification_check\",\"value\":SEED}],\"data\":{\"verification_check\":SEED}}";

    [Fact]
    public void A_refresh_masks_the_slider_until_the_new_seed_arrives_and_never_shows_the_same_picture_twice()
    {
        Open(5);
        // Ten rounds in a row make it less likely that a repeated picture goes unnoticed by luck.
        for (var seed = 700; seed < 710; seed++)
        {
            // The reply must be in place before the click, which sends the request. The mask is
            // checked with no frame step in between, so it has to go up within the click itself.
            f.Farm.Transport.AnswerJson(SeedReply.Replace("SEED", seed.ToString()));
            var before = v.verifyPicRedeemNum;
            v.refreshBtn.Click();
            Assert.True(Mask.activeSelf);
            Assert.False(v.refreshBtn.interactable);
            Assert.True(f.Farm.Host.RunUntil(() => !Mask.activeSelf));
            Assert.True(v.refreshBtn.interactable);
            Assert.Equal(seed, v.randomSeedNum);
            Assert.Equal(Gap(seed), v.thePieceEndPos);
            Assert.NotEqual(before, v.verifyPicRedeemNum);
            Assert.Same(v.verifyPicSprites[v.verifyPicRedeemNum], v.verifyPicImg.sprite);
        }
        Assert.Equal(10, Resets.Count);
    }

    [Fact]
    public void A_refresh_the_server_refused_still_makes_a_new_puzzle_from_the_seed_held()
    {
        Open(5);
        // A nonzero code brings no seed, so seed 5 stays and gives the same gap, but the mask
        // still has to lift.
        f.Farm.Transport.AnswerJson("{\"code\":1007,\"message\":\"no login\",\"time\":1709604000,\"data\":{}}");
        v.refreshBtn.Click();
        Assert.True(f.Farm.Host.RunUntil(() => !Mask.activeSelf));
        Assert.True(v.refreshBtn.interactable);
        Assert.Equal(5, v.randomSeedNum);
        Assert.Equal(Gap(5), v.thePieceEndPos);
    }

    [Fact]
    public void A_refresh_lost_with_the_connection_gives_the_slider_back_when_the_relogin_panel_shows()
    {
        // The relogin panel has to exist before the request fails, since its appearance is what
        // frees the slider; without it the mask stays up.
        using (World.Current.BeginBatch()) GameSceneOverlays.BuildReloginPanel(new GameObject("ReloginCanvas").AddComponent<Canvas>().transform);
        f.Farm.Host.Step(1);
        Open(5);
        f.Farm.Transport.Answer(_ => WebReply.Failed("connection refused"));
        v.refreshBtn.Click();
        Assert.True(Mask.activeSelf);
        Assert.True(f.Farm.Host.RunUntil(() => Resets.Count == 1 && FarmGame.FarmClient.ReloginController.instance.IsPanelShown));
        Assert.False(Mask.activeSelf);
        Assert.True(v.refreshBtn.interactable);
        Assert.Equal(5, v.randomSeedNum);
    }

    [Fact]
    public void A_login_record_gives_back_a_slider_whose_refresh_never_answered()
    {
        Open(5);
        // no relogin panel in this scene: the failure alone leaves the mask
        f.Farm.Transport.Answer(_ => WebReply.Failed("connection refused"));
        v.refreshBtn.Click();
        Assert.True(f.Farm.Host.RunUntil(() => Resets.Count == 1));
        // Extra frames after the failed request show that the mask does not lift by itself.
        f.Farm.Host.Step(3);
        Assert.True(Mask.activeSelf);
        Assert.False(v.refreshBtn.interactable);

        f.Farm.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":{\"authorization\":\"t1\",\"abtest_tags\":{\"ad\":\"A\"},\"verification_check\":5}}");
        // Handling the login record lifts the mask and enables the button, although the refresh
        // was never answered.
        f.Farm.Post("user/auto_login", completion: f.Farm.Client.SetLoinData);
        Assert.False(Mask.activeSelf);
        Assert.True(v.refreshBtn.interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F1_opens_the_puzzle_and_F10_asks_for_a_new_seed_only_with_the_developer_keys(bool on)
    {
        // Each key is held for one frame step, F1 first, so that the puzzle is open when F10 asks
        // for a seed. With the setting off, neither key has an effect: no panel and no reset
        // request.
        BuildSettings.Current.DevelopmentKeys = on;
        f.Farm.Host.Input.PressKey(KeyCode.F1);
        f.Farm.Host.Step(1);
        f.Farm.Host.Input.ReleaseKey(KeyCode.F1);
        f.Farm.Host.Input.PressKey(KeyCode.F10);
        f.Farm.Host.Step(1);
        f.Farm.Host.Input.ReleaseKey(KeyCode.F10);
        f.Settle();
        Assert.Equal(on, v.IsShown);
        Assert.Equal(on ? 1 : 0, Resets.Count);
    }
}
