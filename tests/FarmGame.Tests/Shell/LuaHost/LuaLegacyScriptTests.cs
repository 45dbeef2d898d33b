/*
 * Runs one Lua script inside a LuaManager against a loopback server, to show that Lua code and
 * compiled code see the same player data and HTTP manager. InitializeAsync starts the server,
 * builds the API fixture on its address and loads the script, which leaves its findings in the
 * global table result. The tests read that table through Result and start requests by calling the
 * script's global functions. Two further tests check the list of classes that LuaBindings offers
 * to Lua.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Web;
using FarmGame.Legacy;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.FarmClient;
using FarmGame.Tests.Legacy;
using FarmGame.Util;

namespace FarmGame.Tests.Shell.LuaHost;

/// <summary>
/// A screen script in the sandbox using the native libraries, the legacy player data and helpers, and the Lua
/// HTTP manager against the reference general API server; and the bound set itself.
/// </summary>
public sealed class LuaLegacyScriptTests : IAsyncLifetime
{
    /// <summary>
    /// Top-level statements run once, when Main requires the module; guest and reward are merely
    /// defined then and wait for CallGlobal. Their handlers write either a success field or a
    /// failure field, which is how a test can tell that a reply arrived.
    /// </summary>
    private const string Script = @"
local bit = require('bit')
local cjson = require('cjson')
result = {}
GameData.Chips = bit.bor(0x100, 0x0f)
result.chips = GameData.Chips
result.sound = GameData.Sound
result.digest = GameTool.EncryptString('abc')
result.grouped = GameTool.IntToString(bit.lshift(1, 20))

local http = LuaHelper.GetHttpAPIManager()
function guest()
  local req = http:CreateRequest('user/guest', 'post')
  req:SetUseAuth(false)
  req:AddParam('device_info', cjson.encode({ name = 'lua', os = 'test', flags = bit.band(0xff, 0x0f) }))
  req:AddSuccessedHandler(function(json)
    local data = cjson.decode(json)
    result.user_id = data.user_id
    result.token = data.token
    GameData.PlayerAuth = data.token
  end)
  req:AddFailedHandler(function(code, text) result.failed = code end)
  req:Send(10)
end

function reward()
  local req = http:CreateRequest('merge/login_reward', 'post')
  req:AddSuccessedHandler(function(json) result.reward_chips = cjson.decode(json).chips end)
  req:AddFailedHandler(function(code, text) result.reward_failed = code end)
  req:Send(10)
end
";

    private LoopbackFarmServer server;
    private GeneralApiFixture fx;
    private LuaManager lua;

    /// <summary>
    /// Order matters: the fixture needs the address of a running server, and the script asks for
    /// the HTTP manager while it loads, so both exist before InitStart.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await LoopbackFarmServer.StartAsync();
        fx = new GeneralApiFixture(server.Server.GameApiBaseAddress, BuildSettings.Load().GameApiAuthKey, new HttpWebTransport());
        SystemInfo.OverrideDeviceUniqueIdentifier(Guid.NewGuid().ToString("N"));
        lua = new GameObject("Lua").AddComponent<LuaManager>();
        var bundles = new LuaBundles();
        bundles.AddFile("Main.lua", "function Main() require('Logic.Legacy') end");
        bundles.AddFile("Logic/Legacy.lua", Script);
        lua.InitStart(bundles);
    }

    public async Task DisposeAsync()
    {
        lua.Close();
        fx.Dispose();
        await server.DisposeAsync();
    }

    private object Result(string name) => lua.GetValue("result." + name);

    [Fact]
    public void A_script_uses_bit_json_player_data_helpers_and_the_http_manager()
    {
        // 0x100 | 0x0f is 256 + 15 = 271. Lua integers arrive as long, hence 271L, while the
        // compiled property holds the same number as an int.
        Assert.Equal(271L, Result("chips"));
        Assert.Equal(271, GameData.Chips);
        Assert.Equal(true, Result("sound"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Result("digest"));
        Assert.Equal("1,048,576", Result("grouped"));

        lua.CallGlobal("guest");
        // Waiting for either field ends the wait on a refusal too, so the next assertion shows the
        // failure code.
        fx.Await(() => Result("user_id") != null || Result("failed") != null);
        Assert.Null(Result("failed"));
        Assert.True((long)Result("user_id") > 0);
        Assert.Equal(Result("token"), GameData.PlayerAuth);

        // the stored token signs the next request
        lua.CallGlobal("reward");
        fx.Await(() => Result("reward_chips") != null || Result("reward_failed") != null);
        Assert.Null(Result("reward_failed"));
        Assert.Equal(100L, Result("reward_chips"));
        Assert.Empty(fx.Http.listAPIRequest);
    }

    [Fact]
    public void Every_class_of_the_bound_set_exists_and_is_a_global()
    {
        var types = LuaBindings.Types();
        // Equal counts mean that Types drops no entry of the two arrays.
        Assert.Equal(LuaBindings.GameClasses.Length + LuaBindings.EngineClasses.Length, types.Count);
        foreach (var type in LuaBindings.GameClasses)
            Assert.True(lua.DoString("return " + type.Name + " ~= nil")[0] is true, type.Name + " is not bound");
    }

    [Fact]
    public void Two_classes_under_one_Lua_name_stop_the_binding()
    {
        var kept = LuaBindings.GameClasses[0];
        // GameClasses is a shared array, so replacing its first entry affects later tests until
        // the finally block puts it back. The replacement's simple name, SoundManager, collides
        // with another class of the set, and the error must name it.
        LuaBindings.GameClasses[0] = typeof(FarmGame.Legacy.BaseModule.SoundManager);
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => LuaBindings.Types());
            Assert.Contains("SoundManager", e.Message);
        }
        finally
        {
            LuaBindings.GameClasses[0] = kept;
        }
    }
}
