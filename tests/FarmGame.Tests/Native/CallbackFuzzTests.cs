using System.Text;
using Engine.Web;
using FarmGame.Ads;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.Tests.Ads;
using FarmGame.Tests.FarmClient;
using FarmGame.Tests.Shell;
using Random = System.Random;

namespace FarmGame.Tests.Native;

/// <summary>
/// Thousands of broken callback messages from the native library, through the real path (a message to
/// "_KxLibraryStage_" on the main thread) into the bridge and every event handler of the logged-in game: none
/// reaches the engine's frame guard, and a rewarded video afterwards still pays its farm operation.
/// </summary>
[Trait("Category", "Slow")]
public sealed class CallbackFuzzTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose()
    {
        FarmAdManager.ResetState();
        game.Dispose();
    }

    private static readonly int[] Actions =
    {
        KxUtils.ACTION_VOID_CALLBACK_VIDEO_START, KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE, KxUtils.ACTION_VOID_CALLBACK_VIDEO_REWARD,
        KxUtils.ACTION_VOID_CALLBACK_INTER_START, KxUtils.ACTION_VOID_CALLBACK_INTER_END, KxUtils.ACTION_VOID_CALLBACK_SPLASH_END,
        KxUtils.ACTION_VOID_CALLBACK_BANNER_DISPLAY, KxUtils.ACTION_VOID_CALLBACK_NATIVE_DISPLAY, KxUtils.ACTION_VOID_CALLBACK_WX_SUCCESS_LOGIN,
        KxUtils.ACTION_VOID_CALLBACK_WX_FAIL_LOGIN, KxUtils.ACTION_VOID_CALLBACK_AD_CLICK, 106, 107, 0, -1,
    };

    private static readonly string[] OddFields = { "", " ", "-", "+7", "07", "1e3", "0x10", "2147483648", "-2147483649", "٣", "1 ", "NaN", "#$", "$#" };

    private static string Message(Random rng, ReplyMutator values)
    {
        var tag = rng.Next(3) == 0 ? OddFields[rng.Next(OddFields.Length)] : rng.Next(-3, 5).ToString();
        var action = rng.Next(6) == 0 ? OddFields[rng.Next(OddFields.Length)] : Actions[rng.Next(Actions.Length)].ToString();
        var value = rng.Next(4) switch
        {
            0 => Encoding.UTF8.GetString(values.Next(AdFixture.Info(firm: rng.Next(-1, 70), revenue: rng.Next(2) == 0 ? "0.0123" : "1e999")).body),
            1 => AdFixture.Info(custom: "", revenue: OddFields[rng.Next(OddFields.Length)]),
            2 => OddFields[rng.Next(OddFields.Length)] + new string('长', rng.Next(3) == 0 ? 20000 : 3),
            _ => "wx-" + rng.Next(),
        };
        var fields = new List<string> { tag, value, action };
        // the wrong number of fields, now and then
        if (rng.Next(10) == 0) fields.RemoveAt(rng.Next(fields.Count));
        else if (rng.Next(10) == 0) fields.Insert(rng.Next(fields.Count + 1), OddFields[rng.Next(OddFields.Length)]);
        return string.Join(KxLibraryStageSeparator, fields);
    }

    private const string KxLibraryStageSeparator = FarmGame.NativeStage.KxLibraryStage.Separator;

    private List<string> Escaped() => game.Log.Where(l => l.Contains("\n   at ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Thousands_of_broken_callback_messages_end_in_the_bridge_or_their_handler()
    {
        game.Native.Answers[KxUtils.ACTION_RETSTR_HAS_REWARDED] = "Y";
        game.Native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR] = "desk-fuzz";
        game.Boot();
        game.LoginWithWeChat();
        var rng = new Random(15);
        var values = new ReplyMutator(15);

        // some messages arrive while a video the player asked for is playing
        var sent = 0;
        for (var round = 0; round < 400; round++)
        {
            if (round % 40 == 0) KLuaFunction.WaterLandPost("", "", 0, null);
            for (var i = 0; i < 10; i++, sent++) game.Native.SendRaw(Message(rng, values));
            game.Host.Step();
            Assert.True(game.Host.RunUntil(() => WebRequest.InFlight == 0, 10f, 10f));
            var escaped = Escaped();
            Assert.True(escaped.Count == 0, "after message " + sent + ": " + string.Join("\n\n", escaped.Take(2)));
        }
        Assert.Equal(4000, sent);

        // a video watched to its end afterwards pays the watering it was asked for (whatever the server then
        // says of the plots the broken messages watered meanwhile)
        FarmAdManager.ResetState();
        var info = AdFixture.Info(placement: "945777", custom: "desk-fuzz");
        game.Native.OnAction[KxUtils.ACTION_VOID_PLAY_REWARD] = _ =>
        {
            game.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_START);
            game.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_REWARD);
            game.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE);
        };
        int Waterings() => game.Transport.Urls.Count(u => u.EndsWith("/land/water", StringComparison.Ordinal));
        var before = Waterings();
        KLuaFunction.WaterLandPost("", "", 0, null);
        game.Expect(() => Waterings() == before + 1 && WebRequest.InFlight == 0, "the watering paid by the video");
        Assert.Equal("945777", FarmAdManager.network_id);
        Assert.Equal("desk-fuzz", game.Client.adRandomStr);
        Assert.Empty(Escaped());
    }
}
