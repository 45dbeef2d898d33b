/*
 * Covers the small helpers under the legacy game code: JSON reading that falls back to a default,
 * message delivery between components, the singleton base, object pools and the list and
 * dictionary wrappers. The JSON tests are plain input and output, while those with game objects
 * run in a headless host that each test creates and disposes. Destroying an object takes effect
 * when the host steps, so those tests step before checking what is left.
 */
using Engine.Core;
using Engine.Hosting;
using FarmGame.Legacy;
using FarmGame.Util;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.Legacy;

/// <summary>Tolerant JSON readers, the quick JSON check, the notification board, the singleton, the pool and the wrappers.</summary>
public sealed class JsonToolTests
{
    /// <summary>
    /// Each member stands for one kind of input: numbers as text, halves, a boolean, an empty text,
    /// an object, null, and values too wide for int or long.
    /// </summary>
    private static readonly JObject Data = JObject.Parse(
        "{\"neg\":\"-42\",\"bad\":\"4a\",\"half\":2.5,\"odd\":3.5,\"yes\":true,\"frac\":\"12.7\",\"empty\":\"\",\"obj\":{},\"nil\":null," +
        "\"wide\":\"99999999999\",\"huge\":\"99999999999999999999\",\"long\":3000000000,\"min\":\"-2147483648\",\"flt\":\"1.25\",\"n\":7}");

    /// <summary>
    /// The default is -1. Halves go to the even neighbour (2.5 to 2, 3.5 to 4), while the text
    /// "12.7" is cut to 12 and an empty text gives 0. Text too wide for int falls back to the
    /// default, but a JSON number wraps: 3000000000 - 4294967296 = -1294967296.
    /// </summary>
    [Theory]
    [InlineData("neg", -42)]
    [InlineData("bad", -1)]
    [InlineData("half", 2)]
    [InlineData("odd", 4)]
    [InlineData("yes", 1)]
    [InlineData("frac", 12)]
    [InlineData("empty", 0)]
    [InlineData("obj", -1)]
    [InlineData("nil", -1)]
    [InlineData("absent", -1)]
    [InlineData("wide", -1)]
    [InlineData("min", int.MinValue)]
    [InlineData("long", -1294967296)]
    public void Int_members_by_kind(string key, int expected) => Assert.Equal(expected, JsonTool.GetInt(Data, key, -1));

    [Fact]
    public void Long_float_and_text_members()
    {
        Assert.Equal(99999999999L, JsonTool.GetLong(Data, "wide", -1));
        // Twenty digits are beyond the range of long, so the default comes back.
        Assert.Equal(-1L, JsonTool.GetLong(Data, "huge", -1));
        Assert.Equal(3000000000L, JsonTool.GetLong(Data, "long", -1));
        Assert.Equal(1.25f, JsonTool.GetFloat(Data, "flt", -1));
        Assert.Equal(7f, JsonTool.GetFloat(Data, "n", -1));
        // A boolean counts as 1 for the int reader but is not a number for the float reader.
        Assert.Equal(-1f, JsonTool.GetFloat(Data, "yes", -1));
        Assert.Equal("-42", JsonTool.GetString(Data, "neg", "d"));
        Assert.Equal("2.5", JsonTool.GetString(Data, "half", "d"));
        Assert.Equal("d", JsonTool.GetString(Data, "nil", "d"));
        // A null member is present as a key although reading it gives the default.
        Assert.True(JsonTool.ContainsKey(Data, "nil"));
        // An array has no keys, and asking it for one answers false instead of throwing.
        Assert.False(JsonTool.ContainsKey(new JArray(), "nil"));
        Assert.True(EventExtansion.IsExistEventData(JObject.Parse("{\"event\":1}")));
        Assert.False(TagExtansion.IsExistTagData(JObject.Parse("{\"event\":1}")));
    }

    /// <summary>
    /// Error pages and plain messages must be told from JSON without an exception. Surrounding
    /// blanks and single-quoted texts are accepted, unclosed brackets and a missing colon are not.
    /// </summary>
    [Theory]
    [InlineData("  {}  ", true)]
    [InlineData("{\"a\":[1,2,{\"b\":'c'}]}", true)]
    [InlineData("[1, \"x\", null]", true)]
    [InlineData("{", false)]
    [InlineData("[1,2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("<html><body>502</body></html>", false)]
    [InlineData("service unavailable", false)]
    [InlineData("{\"a\":1", false)]
    [InlineData("{\"a\" 1}", false)]
    public void Quick_json_check(string text, bool expected) => Assert.Equal(expected, JsonCheck.IsJson(text));

    private sealed class Listener : MonoBehaviour
    {
        public readonly List<Notification> heard = new();
        /// <summary>
        /// Nothing here calls this method directly: observers register with just a message name, so
        /// the method is found by its name and renaming it would leave heard empty.
        /// </summary>
        public void LoginEnd(Notification n) => heard.Add(n);
    }

    [Fact]
    public void Notifications_reach_live_observers_once_and_drop_destroyed_ones()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Listener>();
        var b = new GameObject("b").AddComponent<Listener>();
        a.AddObserver(NotificationExtansion.MSGT_LoginEnd);
        // The repeated registration is deliberate: one post must still be heard once.
        a.AddObserver(NotificationExtansion.MSGT_LoginEnd);
        // Empty and null names in the list are skipped.
        b.AddObserver(new[] { NotificationExtansion.MSGT_LoginEnd, "", null });
        var center = NotificationCenter.DefaultCenter;
        Assert.Same(center, NotificationCenter.DefaultCenter);
        Assert.Equal(NotificationCenter.DefaultObjectName, center.name);

        a.PostNotification(NotificationExtansion.MSGT_LoginEnd, 5);
        Assert.Single(a.heard);
        Assert.Equal(5, a.heard[0].data);
        Assert.Same(a, a.heard[0].sender);
        Assert.Single(b.heard);

        EngineObject.Destroy(b.gameObject);
        // The step completes the destruction, so the next post meets an observer that is gone and
        // removes it from the list.
        host.Step();
        center.PostNotification(a, NotificationExtansion.MSGT_LoginEnd);
        Assert.Equal(2, a.heard.Count);
        Assert.Single(center.notifications[NotificationExtansion.MSGT_LoginEnd]);

        center.RemoveObserver(a, NotificationExtansion.MSGT_LoginEnd);
        // Removing the last observer drops the name's entry as well, so posting to it afterwards
        // reaches nobody and does not fail.
        Assert.False(center.notifications.ContainsKey(NotificationExtansion.MSGT_LoginEnd));
        center.PostNotification(a, NotificationExtansion.MSGT_LoginEnd);
        center.PostNotification(a, "");
        Assert.Equal(2, a.heard.Count);
    }

    [Fact]
    public void A_second_singleton_destroys_its_own_object()
    {
        using var host = new HeadlessHost();
        // With no manager in the scene the result is null; none is created on demand.
        Assert.Null(PoolManager.InstanceAwake());
        var first = new GameObject("pool1").AddComponent<PoolManager>();
        var secondObject = new GameObject("pool2");
        secondObject.AddComponent<PoolManager>();
        host.Step();
        Assert.Same(first, PoolManager.Instance);
        // Written with == because a destroyed engine object compares equal to null while the
        // variable still holds a reference, which Assert.Null would reject.
        Assert.True(secondObject == null);
        EngineObject.Destroy(first.gameObject);
        host.Step();
        Assert.Null(PoolManager.Instance);
    }

    [Fact]
    public void Pools_fill_from_their_registers_and_grow_only_when_allowed()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("PoolManager").AddComponent<PoolManager>();
        var template = new GameObject("coin");
        var registerObject = new GameObject("register");
        // Kept inactive until poolDatas is set, so that the register does not start up without its
        // data. Activating it fills the pools at once, with no host step.
        registerObject.SetActive(false);
        var register = registerObject.AddComponent<PoolRegister>();
        register.poolDatas = new[]
        {
            new PoolData { poolID = PoolEnums.PoolId.Coin_s_yellow, template = template, quantity = 2, IsExpand = true },
            new PoolData { poolID = PoolEnums.PoolId.Special_1, template = template, quantity = 1, IsExpand = false },
        };
        registerObject.SetActive(true);
        // m_Length counts registers, not pools: one register brings two pools here and the value
        // is 1.
        Assert.Equal(1, manager.m_Length);
        // The pool's key is the number behind the enum member, written as text.
        Assert.Equal("1", PoolEnums.GetPoolKey(PoolEnums.PoolId.Coin_s_yellow));
        Assert.Equal(2, manager.poolSaver["1"].Count);
        Assert.All(manager.poolSaver["1"], go => Assert.False(go.activeSelf));
        Assert.Same(manager.transform, manager.poolSaver["1"][0].transform.parent);

        var taken = PoolExtension.GetPool(PoolEnums.PoolId.Coin_s_yellow, true);
        Assert.True(taken.activeSelf);
        PoolExtension.GetPool(PoolEnums.PoolId.Coin_s_yellow, true);
        // Both prepared coins are handed out by now, so IsExpand makes the pool create a third,
        // which is parented to the register and not to the manager.
        var grown = PoolExtension.GetPool(PoolEnums.PoolId.Coin_s_yellow, false);
        Assert.NotNull(grown);
        Assert.Same(registerObject.transform, grown.transform.parent);
        PoolExtension.GetPool(PoolEnums.PoolId.Special_1, true);
        // Special_1 has one object and may not grow, so the second request gets null and callers
        // must expect that.
        Assert.Null(PoolExtension.GetPool(PoolEnums.PoolId.Special_1, true));

        EngineObject.Destroy(registerObject);
        host.Step();
        Assert.Equal(0, manager.m_Length);
        // Pools leave together with the register that brought them.
        Assert.False(manager.poolSaver.ContainsKey("1"));
    }

    [Fact]
    public void Serialization_wrappers_round_trip()
    {
        var list = JsonConvert.DeserializeObject<Serialization<int>>(JsonConvert.SerializeObject(new Serialization<int>(new List<int> { 1, 2 })));
        Assert.Equal(new[] { 1, 2 }, list.ToList());
        var text = JsonConvert.SerializeObject(new Serialization<int, string>(new Dictionary<int, string> { [3] = "c", [1] = "a" }));
        // Keys are written in the order they were added, 3 before 1, and not sorted.
        Assert.Contains("\"keys\":[3,1]", text);
        var map = JsonConvert.DeserializeObject<Serialization<int, string>>(text).ToDictionary();
        Assert.Equal("c", map[3]);
        Assert.Equal("a", map[1]);
    }
}
