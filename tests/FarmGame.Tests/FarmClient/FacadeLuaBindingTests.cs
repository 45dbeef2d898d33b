/*
 * Calls the facade from real Lua code instead of C#, to check that arguments, return values and
 * function callbacks cross the binding. The constructor creates the Lua manager on top of the
 * advert fixture and lets the server give one fixed land reply to every request. Results are read
 * back from Lua globals or from the values a chunk returns.
 */
using Engine.Core;
using FarmGame.Native;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.Ads;

namespace FarmGame.Tests.FarmClient;

/// <summary>The facade as the Lua screens reach it: a bound class whose callbacks are Lua functions.</summary>
public sealed class FacadeLuaBindingTests : IDisposable
{
    private readonly AdFixture f = new();
    private readonly LuaManager lua;

    public FacadeLuaBindingTests()
    {
        lua = new GameObject("LuaManager").AddComponent<LuaManager>();
        f.Farm.Transport.Answer(_ => FakeTransport.Json(
            "{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":{\"land\":{\"lands\":[{\"timestamp\":1709600000,\"water\":1}],\"storage\":[],\"land_claim_count\":1}}}"));
    }

    public void Dispose()
    {
        // Lua is closed first, while the fixture it was created on still exists.
        lua.Close();
        f.Dispose();
    }

    [Fact]
    public void A_lua_function_handed_to_a_video_paid_operation_is_called_after_the_reply()
    {
        var info = AdFixture.Info();
        // Reward and close are enough to release the request; start and click are not needed.
        f.Native.OnAction[KxUtils.ACTION_VOID_PLAY_REWARD] = _ =>
        {
            f.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_REWARD);
            f.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE);
        };
        // The Lua function counts up rather than setting a flag, so a callback made twice would
        // leave 2 and fail the check below.
        lua.DoString("watered = 0; KLuaFunction.WaterLandPost('', '', 0, function() watered = watered + 1 end)");
        Assert.True(f.Farm.Host.RunUntil(() => Convert.ToInt32(lua.GetValue("watered")) > 0, 5f));
        Assert.Equal(1, Convert.ToInt32(lua.GetValue("watered")));
        Assert.Single(f.FarmRequests("land/water"));
    }

    [Fact]
    public void Presentation_operations_answer_lua_directly()
    {
        // Equal bounds make the random number predictable, and the two return values arrive as
        // separate entries of the result. They are converted because Lua numbers may be boxed as
        // different types.
        var result = lua.DoString("return KLuaFunction.GetRandomNum(3, 3), KLuaFunction.GetDailyAdCount()");
        Assert.Equal(3L, Convert.ToInt64(result[0]));
        Assert.Equal(0L, Convert.ToInt64(result[1]));
    }
}
