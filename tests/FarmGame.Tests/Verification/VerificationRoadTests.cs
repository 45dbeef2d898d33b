using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.Web;
using FarmGame.Farm;
using FarmGame.Native;
using FarmGame.Tests.Ads;
using FarmGame.Tests.Shell;
using FarmGame.Tests.UI;
using FarmGame.Util;
using FarmGame.Verification;
using FarmServer;

namespace FarmGame.Tests.Verification;

/// <summary>
/// The puzzle in the game the executable builds, against the reference server with its own rules: thirty videos in
/// ten minutes make the server ask for it, the next video opens it instead, misses cost attempts and the third logs
/// out, and a solved puzzle's answer goes with the next paid request, which succeeds.
/// </summary>
public sealed class VerificationRoadTests : IDisposable
{
    private readonly GameClock clock = new();
    private readonly EmbeddedFarmServer server;
    private readonly GameHost game;
    private ReplyLog replies;

    public VerificationRoadTests()
    {
        Directory.CreateDirectory(GameHost.Folder);
        server = EmbeddedFarmServer.StartAsync(Path.Combine(GameHost.Folder, Guid.NewGuid().ToString("N") + ".db"), clock: clock).GetAwaiter().GetResult();
        game = new GameHost(server);
        var native = game.Native;
        native.Answers[KxUtils.ACTION_RETSTR_HAS_REWARDED] = "Y";
        native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR] = NewTag();
        native.OnAction[KxUtils.ACTION_VOID_PLAY_REWARD] = _ =>
        {
            var tag = native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR];
            var info = AdFixture.Info(firm: 15, placement: "945777", revenue: "0.0123", id: "imp-" + tag, custom: tag);
            native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_START);
            native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_REWARD);
            native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE);
            native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR] = NewTag();
        };
    }

    public void Dispose()
    {
        game.Dispose();
        server.Dispose();
    }

    private static string NewTag() => "desk-" + Guid.NewGuid().ToString("N");

    private static GameObject Hud => GameObject.Find(FarmScreensHud.RootName);
    private static GameObject Field => LandController.instance.gameObject;
    private static VerifySystem Verify => VerifySystem.instance;
    private string Tip => GameObject.Find("MainCanvas/CommonTip/TipText").GetComponent<Text>().text;
    private int VideosPlayed => game.Native.Calls.Count(c => c.action == KxUtils.ACTION_VOID_PLAY_REWARD);
    private int Paid(string path) => replies.Of(server.FarmBaseAddress, path).Count(e => e.reply?["code"]?.ToString() == "0");

    /// <summary>Plays on for the seconds (game, device and server time together).</summary>
    private void PlayFor(float seconds) => game.RunUntil(() => false, seconds);

    /// <summary>Taps a control and plays until one more request of that path has succeeded and been handled.</summary>
    private void TapUntilPaid(GameObject root, string control, string path)
    {
        var before = Paid(path);
        ScreensFixture.Click(root, control);
        // the reply reached the log; nothing in flight any more means the game has handled it too
        game.Expect(() => Paid(path) == before + 1 && WebRequest.InFlight == 0, control + " paid");
    }

    /// <summary>Presses the slider's handle, moves it by dx canvas units and lets go, as a mouse would.</summary>
    private void Drag(float dx)
    {
        var input = game.Host.Input;
        var at = Verify.theVerifySlider.rectTransform.position;
        input.MovePointer(at);
        input.PressButton();
        game.Host.Step(1);
        input.MovePointer(at + new Vector2(dx / 2, 3));
        game.Host.Step(1);
        input.MovePointer(at + new Vector2(dx, 0));
        game.Host.Step(1);
        input.ReleaseButton();
        game.Host.Step(1);
    }

    [Fact]
    public void Thirty_videos_in_ten_minutes_bring_the_puzzle_misses_log_out_and_a_solved_one_pays_the_next_video()
    {
        game.Boot();
        TimeUtils.UtcNowSource = clock.DeviceNow;
        replies = new ReplyLog(WebRequest.Transport);
        WebRequest.Transport = replies;
        game.LoginWithWeChat();
        // the puzzle the scene built is the one the game steers
        var holder = GameObject.Find("MainCanvas/" + GameSceneVerify.HolderName);
        Assert.Same(holder.GetComponent<VerifySystem>(), Verify);
        Assert.Equal(0, Verify.randomSeedNum);

        // thirty ad-paid requests, eight seconds apart (no person watches more than eight videos a minute):
        // plots 4 to 9 open through a video each, then twenty-four waterings
        for (var plot = 1; plot <= 9; plot++)
        {
            var path = "Land" + plot + "/LockedBtn";
            game.Expect(() => ScreensFixture.Child(Field, path).activeInHierarchy, "plot " + plot + " can be opened");
            TapUntilPaid(Field, path, "land/unlock");
            if (plot >= 4) PlayFor(8);
        }
        Assert.Equal(6, VideosPlayed);
        for (var i = 0; i < 24; i++)
        {
            Assert.Equal(0, Verify.randomSeedNum);
            TapUntilPaid(Hud, "OwnButtons/WaterBtn", "land/water");
            PlayFor(8);
        }
        Assert.Equal(30, VideosPlayed);
        var lastWater = replies.Of(server.FarmBaseAddress, "land/water").Last(e => e.reply?["code"]?.ToString() == "0").reply;
        var seed = (int)lastWater["notification"].First(n => (string)n["name"] == "verification_check")["value"];
        Assert.True(seed > 0);
        Assert.Equal(seed, Verify.randomSeedNum);

        // the next video opens the puzzle instead
        ScreensFixture.Click(Hud, "OwnButtons/WaterBtn");
        game.Host.Step(1);
        Assert.True(Verify.IsShown);
        Assert.Equal(30, VideosPlayed);
        var gap = Verify.thePieceEndPos;
        var (gx, gy) = VerifySystem.Answer(seed, BuildSettings.Current.Verification);
        Assert.Equal(new Vector2(gx, gy), gap);

        // a short drag leaves the piece far from the gap: an attempt gone, twice, then logged out
        Drag(20);
        Assert.Equal("验证失败，您还有2次机会", Tip);
        Assert.Equal(2, Verify.kickOutTime);
        Assert.Equal(Verify.thePieceStartPos, Verify.verifyPieceRect.anchoredPosition);
        Drag(20);
        Assert.Equal("验证失败，您还有1次机会", Tip);
        Drag(20);
        Assert.Equal(VerifySystem.LogoutTip, Tip);
        Assert.False(Verify.IsShown);
        Assert.True(game.Loading.loadPanelObj.activeSelf);
        Assert.Equal(-1000, Verify.endPosService_x);

        // logged in again: the server still wants the puzzle, and the next video asks for it again
        game.LoginWithWeChat();
        Assert.Equal(seed, Verify.randomSeedNum);
        ScreensFixture.Click(Hud, "OwnButtons/WaterBtn");
        game.Host.Step(1);
        Assert.True(Verify.IsShown);
        Assert.Equal(3, Verify.kickOutTime);
        Assert.Equal(30, VideosPlayed);

        // the handle moved so far that the piece lies on the gap
        Drag((Verify.thePieceEndPos.X - Verify.thePieceStartPos.X) / Verify.slideSpeed);
        Assert.Equal(VerifySystem.SuccessTip, Tip);
        Assert.False(Verify.IsShown);
        Assert.Equal(0, Verify.randomSeedNum);
        Assert.Equal(((int)gx, (int)gy), (Verify.endPosService_x, Verify.endPosService_y));

        // the next paid request carries the answer, the server takes it, and the answer is spent
        PlayFor(8);
        TapUntilPaid(Hud, "OwnButtons/WaterBtn", "land/water");
        Assert.Equal(31, VideosPlayed);
        var carried = replies.Of(server.FarmBaseAddress, "land/water").Last(e => e.reply?["code"]?.ToString() == "0").request;
        var body = ReplyLog.BodyOf(carried);
        Assert.Equal(gx.ToString(), (string)body["verification_x"]);
        Assert.Equal(gy.ToString(), (string)body["verification_y"]);
        Assert.Equal(-1000, Verify.endPosService_x);
        Assert.Equal(-1000, Verify.endPosService_y);
        Assert.DoesNotContain(replies.Entries, e => e.reply?["code"]?.ToString() == "1301");

        // the server forgot its seed: another video needs no answer
        PlayFor(8);
        TapUntilPaid(Hud, "OwnButtons/WaterBtn", "land/water");
        Assert.False(Verify.IsShown);
        Assert.Null(ReplyLog.BodyOf(replies.Of(server.FarmBaseAddress, "land/water").Last().request)["verification_x"]);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
