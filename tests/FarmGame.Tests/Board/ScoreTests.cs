/*
 * Checks the score arithmetic of the board and the effects that go with it: the bar, the marker,
 * the red packet offer, the flying score text and the blast. The theories call the static
 * functions of EliminateScore directly, while the facts run a BoardHost and advance its clock.
 * Tests that start from a given score pass build: false, write the score to PlayerPrefs and then
 * call Build, because the score is picked up while the board is built. LuaCaller.Runtime and
 * WebTest.instance are static, so tests that replace them put them back in a finally block.
 */
using Engine.Core;
using Engine.Settings;
using FarmGame.Board;
using FarmGame.FarmClient;
using FarmGame.Shell.LuaHost;

namespace FarmGame.Tests.Board;

public class ScoreTests
{
    /// <summary>
    /// Stands in for the Lua side and keeps each call as text, so a test can look for one such as
    /// "Game.ShowPart(4)".
    /// </summary>
    private sealed class RecordingLua : ILuaRuntime
    {
        public readonly List<string> calls = new();

        public object[] CallFunction(string tableName, string functionName, object[] args)
        {
            // Null arguments are recorded as an empty pair of brackets.
            calls.Add(tableName + "." + functionName + "(" + string.Join(",", args ?? Array.Empty<object>()) + ")");
            return Array.Empty<object>();
        }
    }

    /// <summary>
    /// Each unit of num is worth 10 points: 7990 + 3 * 10 = 8020, which wraps to 20 and sets water.
    /// Going from 2990 to 5990 still yields a single offer flag, a wrap yields none even with a
    /// packet left, and adding 0 while standing on 1000 does not offer again.
    /// </summary>
    [Theory]
    [InlineData(7990, 3, 1, 20, true, false)]
    [InlineData(950, 6, 1, 1010, false, true)]
    [InlineData(950, 6, 0, 1010, false, false)]
    [InlineData(2990, 300, 2, 5990, false, true)]
    [InlineData(6990, 102, 1, 10, true, false)]
    [InlineData(1000, 0, 1, 1000, false, false)]
    [InlineData(0, 0, 1, 0, false, false)]
    public void Adding_points_wraps_at_8000_and_offers_red_packets_at_thresholds(
        int s, int num, int left, int expected, bool water, bool offer)
    {
        Assert.Equal(expected, EliminateScore.Advance(s, num, left, out var w, out var o));
        Assert.Equal(water, w);
        Assert.Equal(offer, o);
    }

    /// <summary>
    /// The width is 35 plus 0.125 per point, so 7990 gives 35 + 998.75 = 1033.75.
    /// </summary>
    [Theory]
    [InlineData(0, 35f)]
    [InlineData(7990, 1033.75f)]
    [InlineData(1000, 160f)]
    public void Bar_width_grows_with_the_score(int s, float width) => Assert.Equal(width, EliminateScore.BarWidth(s));

    /// <summary>
    /// A threshold belongs to the higher step: 2999 is still step 2 and 3000 is step 3.
    /// </summary>
    [Theory]
    [InlineData(999, 1)]
    [InlineData(1000, 2)]
    [InlineData(2999, 2)]
    [InlineData(3000, 3)]
    [InlineData(5000, 4)]
    [InlineData(6999, 4)]
    [InlineData(7000, 5)]
    public void Marker_steps_follow_the_score_ranges(int s, int step) => Assert.Equal(step, EliminateScore.MarkerStep(s));

    [Fact]
    public void From_7990_to_8020_the_bar_restarts_at_20_with_the_marker_back_at_step_1()
    {
        var lua = new RecordingLua();
        LuaCaller.Runtime = lua;
        try
        {
            using var b = new BoardHost(Boards.Playable(), build: false);
            // Must come before Build, or the board would not start at 7990.
            PlayerPrefs.SetInt("EliminateScore", 7990);
            b.Build();
            var score = EliminateScore.instance;
            Assert.Equal(5, score.scoreState);
            Assert.False(score.redCoinRect.gameObject.activeSelf);
            Assert.Equal(1033.75f, score.scoreProcessImgRect.sizeDelta.X);
            score.AddEliminateScore(3);
            Assert.Equal(20, PlayerPrefs.GetInt("EliminateScore"));
            Assert.Equal("20/8000", score.scoreProcessTxt.text);
            Assert.Equal(37.5f, score.scoreProcessImgRect.sizeDelta.X);
            Assert.Equal(27f, score.scoreProcessImgRect.sizeDelta.Y);
            Assert.Equal(1, score.scoreState);
            // The red packet marker is hidden at step 5 and returns once the wrap puts the score
            // back at step 1.
            Assert.True(score.redCoinRect.gameObject.activeSelf);
            Assert.Equal(-364f, score.redCoinRect.anchoredPosition.X);
            Assert.DoesNotContain(lua.calls, c => c.Contains("ShowPart"));
        }
        finally { LuaCaller.Runtime = null; }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void From_950_to_1010_the_red_packet_is_offered_only_while_some_are_left(int left, bool offered)
    {
        var lua = new RecordingLua();
        LuaCaller.Runtime = lua;
        var previous = WebTest.instance;
        try
        {
            using var b = new BoardHost(Boards.Playable(), build: false);
            PlayerPrefs.SetInt("EliminateScore", 950);
            b.Build();
            var web = new GameObject("Web").AddComponent<WebTest>();
            WebTest.instance = web;
            // The number of red packets left decides the offer; the marker moves to step 2 in both
            // cases.
            web.redCoinTime_Clear = left;
            EliminateScore.instance.AddEliminateScore(6);
            Assert.Equal(1010, PlayerPrefs.GetInt("EliminateScore"));
            Assert.Equal(offered ? 1 : 0, lua.calls.Count(c => c == "Game.ShowPart(4)"));
            Assert.Equal(-118f, EliminateScore.instance.redCoinRect.anchoredPosition.X);
            Assert.Equal(2, EliminateScore.instance.scoreState);
        }
        finally
        {
            LuaCaller.Runtime = null;
            WebTest.instance = previous;
        }
    }

    [Fact]
    public void A_score_text_for_the_bottom_row_starts_inside_the_board()
    {
        using var b = new BoardHost(Boards.Playable());
        var fly = EliminateFly.instance;
        // Starts at y = 0 but is placed at 132, then rises 50 to 182 before it goes back to the
        // pool.
        fly.StartFlyTxt(30, new System.Numerics.Vector2(264, 0));
        var txt = fly.eliminateFlyTxtParent.GetChild(0).gameObject.GetComponent<Engine.UI.Text>();
        Assert.Equal("30", txt.text);
        Assert.Equal(new System.Numerics.Vector2(264, 132), txt.rectTransform.anchoredPosition);
        b.host.Advance(0.7f);
        Assert.False(txt.gameObject.activeSelf);
        Assert.Equal(fly.eliminateFlyTxtPoolParent, txt.rectTransform.parent);
        Assert.Equal(182f, txt.rectTransform.anchoredPosition.Y);
    }

    [Fact]
    public void A_blast_restarted_during_its_life_lives_two_seconds_from_the_new_start()
    {
        using var b = new BoardHost(Boards.Playable());
        b.board.StartBoomParticle(System.Numerics.Vector2.Zero, 1);
        var fx = b.board.particleParent.GetChild(0).gameObject.GetComponent<BoomEffectParticle>();
        b.host.Advance(1.5f);
        // The restart comes 1.5 s into the first life. At 3.3 s in total the blast is only 1.8 s
        // old and must still show, which fails if the first start's timer still counts; 0.3 s
        // later it is past its two seconds.
        fx.PlayParticle();
        b.host.Advance(1.8f);
        Assert.True(fx.gameObject.activeSelf);
        b.host.Advance(0.3f);
        Assert.False(fx.gameObject.activeSelf);
        Assert.Equal(b.board.particlePoolParent_Boom, fx.rectTransform.parent);
    }
}
