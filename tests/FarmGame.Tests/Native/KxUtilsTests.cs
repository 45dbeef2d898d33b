/*
 * Feeds raw messages to KxUtils and checks which event they raise, and calls its commands to check
 * what reaches the library. The constructor installs a scripted library and subscribes a recorder
 * to the events; each handler adds one line to a shared list, which the tests compare whole. One
 * test sends its message through the stage object and the frame loop instead of calling
 * Native_Callback directly. The bridge, the library and the application instance are static, so
 * Dispose resets them.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using FarmGame.Native;
using FarmGame.NativeStage;

namespace FarmGame.Tests.Native;

/// <summary>The bridge's callback dispatch, click gate and desktop answers, against a scripted library.</summary>
public sealed class KxUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedNativeLibrary library = new();
    /// <summary>
    /// Comparing the whole list checks the event, its arguments and their order, and also that
    /// nothing else was raised.
    /// </summary>
    private readonly List<string> raised = new();

    public KxUtilsTests()
    {
        KxLibraryStage.Current = library;
        // The bridge's state is static, so it is reset before the recorder subscribes as well as
        // in Dispose.
        KxUtils.ResetState();
        KxUtils.OnGetFreeRewardVideoStart += (v, k, t) => raised.Add($"start {v} {k} {t}");
        KxUtils.OnGetFreeRewardVideoClose += (v, k, t) => raised.Add($"close {v} {k} {t}");
        KxUtils.OnGetFreeRewardVideoCallback += (v, k, t) => raised.Add($"reward {v} {k} {t}");
        KxUtils.OnInterstitialVideoShow += (v, t) => raised.Add($"inter-show {v} {t}");
        KxUtils.OnInterstitialVideoClose += (v, t) => raised.Add($"inter-close {v} {t}");
        KxUtils.OnAdClick += (v, t) => raised.Add($"click {v} {t}");
        KxUtils.OnNativeVideoShow += v => raised.Add($"native {v}");
        KxUtils.OnSplshVideoShow += v => raised.Add($"splash {v}");
        KxUtils.OnBindWxSuccessCallback += v => raised.Add($"wx-ok [{v}]");
        KxUtils.OnBindWxFailCallback += v => raised.Add($"wx-fail [{v}]");
    }

    public void Dispose()
    {
        KxUtils.ResetState();
        KxLibraryStage.Current = null;
        KxApplication.s_instance = null;
        host.Dispose();
    }

    /// <summary>
    /// Sending a command with a callback is what registers the delegate. The 5 is the command's own
    /// tag; the delegate later receives the tag of the incoming message, hence "delegate 2 v".
    /// </summary>
    private void ListenForUnhandled() =>
        KxUtils.CallAction_Void_Callback(KxUtils.ACTION_VOID_PLAY_INTER_AD, 5, "", (tag, value) => raised.Add($"delegate {tag} {value}"));

    [Theory]
    [InlineData(103, "start v lock 2")]
    [InlineData(104, "close v lock 2")]
    [InlineData(105, "reward v lock 2")]
    [InlineData(108, "inter-show v 2")]
    [InlineData(109, "inter-close v 2")]
    [InlineData(110, "splash v")]
    [InlineData(124, "native v")]
    [InlineData(133, "wx-ok [v]")]
    [InlineData(137, "wx-fail [v]")]
    [InlineData(138, "click v 2")]
    [InlineData(106, "delegate 2 v")]
    [InlineData(107, "delegate 2 v")]
    [InlineData(114, "delegate 2 v")]
    public void Each_callback_code_reaches_its_event_and_the_rest_go_to_the_last_callback_delegate(int action, string expected)
    {
        // The message has no field for the key: "lock" in the expected lines comes from this
        // request, which the bridge remembers.
        KxUtils.PlayGetFreeRewardVideo("lock");
        ListenForUnhandled();
        // The fields are tag, value and code, so "2#$#v#$#103" means tag 2, value "v", code 103
        // and raises "start v lock 2".
        KxUtils.Native_Callback("2#$#v#$#" + action);
        Assert.Equal(new[] { expected }, raised);
    }

    [Fact]
    public void A_reward_with_tag_7_unlocks_the_last_key_and_tells_the_completion_subscribers()
    {
        // Two requests in a row: the reward belongs to the latest key, so "water" is unlocked and
        // "a" stays locked.
        KxUtils.PlayGetFreeRewardVideo("a");
        KxUtils.PlayGetFreeRewardVideo("water");
        Assert.False(KxUtils.IsGetFreeUnlocked("water"));

        KxUtils.Native_Callback("7#$#{\"revenue\":1}#$#105");
        Assert.True(KxUtils.IsGetFreeUnlocked("water"));
        Assert.False(KxUtils.IsGetFreeUnlocked("a"));
        Assert.Equal(new[] { "reward {\"revenue\":1} water 7" }, raised);
    }

    /// <summary>
    /// The cases include too few fields, too many, a tag that is not a number, and a code with the
    /// letter o in place of a zero.
    /// </summary>
    [Theory]
    [InlineData("7#$#v")]
    [InlineData("7#$#v#$#105#$#x")]
    [InlineData("7")]
    [InlineData("")]
    [InlineData("x#$#v#$#105")]
    [InlineData("7#$#v#$#1o5")]
    public void A_message_without_exactly_three_decimal_fields_is_dropped(string message)
    {
        KxUtils.PlayGetFreeRewardVideo("water");
        // With a delegate registered, a bad message that slipped through as an unhandled code
        // would show up in the list.
        ListenForUnhandled();
        KxUtils.Native_Callback(message);
        Assert.Empty(raised);
        Assert.False(KxUtils.IsGetFreeUnlocked("water"));
    }

    [Fact]
    public void An_empty_value_is_delivered_as_empty_text()
    {
        // Two separators side by side leave an empty middle field, which counts as a field and
        // must not be dropped in the split.
        KxUtils.Native_Callback("0#$##$#133");
        Assert.Equal(new[] { "wx-ok []" }, raised);
    }

    [Fact]
    public void An_unhandled_code_without_a_delegate_is_dropped()
    {
        KxUtils.Native_Callback("2#$#v#$#106");
        Assert.Empty(raised);
    }

    [Fact]
    public void The_message_reaches_the_bridge_through_the_stage_object()
    {
        SceneManager.RegisterScene(KxApplication.GameSceneIndex, "Empty", _ => { });
        new GameObject("KxApplication").AddComponent<KxApplication>();
        Assert.NotNull(GameObject.Find(KxLibraryStage.StageObjectName));

        library.Send(3, "code-1", KxUtils.ACTION_VOID_CALLBACK_WX_SUCCESS_LOGIN);
        // Sending only posts the message; it is delivered when the host steps a frame.
        Assert.Empty(raised);
        host.Step();
        Assert.Equal(new[] { "wx-ok [code-1]" }, raised);
    }

    [Fact]
    public void CanClick_accepts_a_key_again_only_after_more_than_its_interval_of_real_time()
    {
        // Stops scaled game time, so only a gate that measures real time can open again.
        Time.timeScale = 0f;
        try
        {
            Assert.True(KxUtils.CanClick("k", 1f));
            // The overload without a key keeps its own time, so the click just accepted for "k"
            // does not block it.
            Assert.True(KxUtils.CanClick(1f));
            host.Advance(0.5f);
            Assert.False(KxUtils.CanClick("k", 1f));
            // Now 0.95 s after the accepted click, still under the interval; the next advance
            // makes it 1.05 s. The refused clicks did not restart the wait, or that one would be
            // refused too.
            host.Advance(0.45f);
            Assert.False(KxUtils.CanClick("k", 1f));
            host.Advance(0.1f);
            Assert.True(KxUtils.CanClick("k", 1f));
            Assert.False(KxUtils.CanClick("k", 1f));
            Assert.True(KxUtils.CanClick(1f));
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Off_Android_the_device_ids_answer_Editor_and_there_is_no_notch_without_asking_the_library()
    {
        // The library would say yes, so the "no" below can only come from the bridge itself.
        library.Answers[KxUtils.ACTION_RETSTR_HAS_NOTCH_IN_SCREEN] = "Y";
        Assert.Equal("Editor", KxUtils.GetOAID());
        Assert.Equal("Editor", KxUtils.GetGAID());
        Assert.Equal("Editor", KxUtils.GetAndroidID());
        Assert.Equal("Editor", KxUtils.GetIemi());
        Assert.Equal("Editor", KxUtils.GetMac());
        Assert.False(KxUtils.HasNotchInScreen());
        Assert.Empty(library.Calls);
    }

    [Fact]
    public void Commands_carry_their_parameters_as_the_library_expects()
    {
        library.Answers[KxUtils.ACTION_RETSTR_GET_PACKAGENAME] = "dev.jiuqi.hongtian.p19";
        KxUtils.GotoMarketDetail("");
        KxUtils.SendMail("a@b.c", "标题", "正文");
        KxUtils.InitADSDK("r1", "i1", "-1", "-1", "-1");
        KxUtils.SetBannerAD(false);
        KxUtils.Vibrate(30);

        Assert.Equal("dev.jiuqi.hongtian.p19", library.LastParam(KxUtils.ACTION_VOID_GOTO_MARKET_DETAIL));
        // Mail fields are joined with '|', the ad SDK's with ';', and a false flag travels as "N".
        Assert.Equal("a@b.c|标题|正文", library.LastParam(KxUtils.ACTION_VOID_SENDMAIL));
        Assert.Equal("r1;i1;-1;-1;-1", library.LastParam(KxUtils.ACTION_VOID_INIT_AD_SDK));
        Assert.Equal("N", library.LastParam(KxUtils.ACTION_VOID_SET_BANNER_AD));
        Assert.Equal("30", library.LastParam(KxUtils.ACTION_VOID_CALLBACK_VIBRATE));
    }
}
