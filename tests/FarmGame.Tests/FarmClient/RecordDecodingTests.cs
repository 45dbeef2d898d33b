/*
 * Pins down how FarmJson.Decode turns the server's loosely typed JSON into the game's records.
 * Numbers may arrive as text and text as numbers, so each test decodes a small literal and
 * compares the typed fields. The rest covers the edges: absent members keep defaults, unreadable
 * values throw so that a reply handler stops, and a null inside a list or map of records rejects
 * the whole document.
 */
using System.Globalization;
using FarmGame.CashOut;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Login;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.FarmClient;

public class RecordDecodingTests
{
    /// <summary>
    /// Mixes quoted and bare numbers on purpose, even within one array, and carries an unknown_key
    /// that decoding has to pass over.
    /// </summary>
    internal const string LoginData = """
        {"user_id":"1024","authorization":987654321,"balance":{"money":"2.5","chips":"3000"},"date":20240305,
         "country":"CN","country_code":"86","open_rp":5,"clear_rp":"10","daily_ad_count":3,"unknown_key":{"x":1},
         "land":{"lands":[{"timestamp":1709600000,"water":"2","manure":0,"grow_chips":120},
                          {"timestamp":0,"water":0,"manure":0,"grow_chips":150}],
                 "storage":[1,"2",3],"land_rp":30,"land_claim_count":0},
         "chips_box":{"chance":1,"chips":40,"cache":2,"reward_queue":[10,20,"30"],"key":1,"number_queue":[[1,2,3,10],[4,5,6,20]]},
         "land_order":{"items":{"harvest":"3"},"key":0,"claim_count":0,"total_complete":2,
                       "reward":{"order":1,"type":200,"amount":"0.3"}},
         "pieces":[0,1,2],"bobpop":{"count":8,"chips":20},"cash":{"count":{"1":0,"2":"1"},"first_day":1}}
        """;

    [Fact]
    public void A_login_record_takes_numbers_as_texts_and_texts_as_numbers()
    {
        var info = FarmJson.Decode<LoginReturnInformation>(JObject.Parse(LoginData));

        // Quoted "1024" in the JSON, an int in the record; the authorisation below goes the other
        // way, from a bare number to text.
        Assert.Equal(1024, info.user_id);
        Assert.Equal("987654321", info.authorization);
        Assert.Equal(2.5, info.balance.money);
        Assert.Equal(3000, info.balance.chips);
        Assert.Equal("20240305", info.date);
        Assert.Equal(86, info.country_code);
        Assert.Equal(10, info.clear_rp);
        Assert.Equal(2, info.land.lands[0].water);
        Assert.Equal(0, info.land.lands[1].timestamp);
        Assert.Equal(new List<int> { 1, 2, 3 }, info.land.storage);
        Assert.Equal(new List<int> { 10, 20, 30 }, info.chips_box.reward_queue);
        // Conversion reaches into nested lists: the second row keeps its four entries in order.
        Assert.Equal(new List<int> { 4, 5, 6, 20 }, info.chips_box.number_queue[1]);
        Assert.Equal(3, info.land_order.items["harvest"]);
        Assert.Equal("200", info.land_order.reward.type);
        Assert.Equal(0.3, info.land_order.reward.amount);
        // The map mixes forms as well: "1" holds a bare 0 and "2" a quoted 1, and both become ints
        // under their text keys.
        Assert.Equal(1, info.cash.count["2"]);
        Assert.Equal(8, info.bobpop.count);
    }

    /// <summary>
    /// An absent number reads as 0, while an absent text or nested record is null, so code that
    /// uses such a record has to check for null first.
    /// </summary>
    [Fact]
    public void Missing_members_keep_defaults_and_nested_records_stay_absent()
    {
        var info = FarmJson.Decode<LoginReturnInformation>(JObject.Parse("{\"user_id\":7}"));
        Assert.Equal(7, info.user_id);
        Assert.Null(info.land);
        Assert.Null(info.authorization);
        Assert.Equal(0, info.open_rp);
    }

    /// <summary>
    /// A number takes its shortest text, as in 0.3 or 2.5E-05, while a value that is already text
    /// keeps its exact form: "6.00" is not shortened to "6".
    /// </summary>
    [Theory]
    [InlineData("{\"cash\":0.3}", "0.3")]
    [InlineData("{\"cash\":2.5E-05}", "2.5E-05")]
    [InlineData("{\"cash\":15}", "15")]
    [InlineData("{\"cash\":\"6.00\"}", "6.00")]
    public void Floating_numbers_become_their_default_text(string json, string expected)
    {
        var prev = CultureInfo.CurrentCulture;
        // German writes decimals with a comma, so a conversion that followed the current culture
        // would give "0,3" and fail here.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { Assert.Equal(expected, FarmJson.Decode<SingleRedeemHistory>(JObject.Parse(json)).cash); }
        finally { CultureInfo.CurrentCulture = prev; }
    }

    [Fact]
    public void Texts_become_doubles_and_floats_and_doubles_become_floats()
    {
        var tier = FarmJson.Decode<SingleRedeemConfig>(JObject.Parse("{\"order\":\"2\",\"chips\":20000,\"cash\":\"2.5\"}"));
        Assert.Equal(2, tier.order);
        Assert.Equal(2.5, tier.cash);
        // One source form per field: quoted text, a fraction and a whole number. 0.25 and 1.5 have
        // exact float values, so plain equality is enough.
        var probe = FarmJson.Decode<FloatProbe>(JObject.Parse("{\"a\":\"0.25\",\"b\":1.5,\"c\":3}"));
        Assert.Equal(0.25f, probe.a);
        Assert.Equal(1.5f, probe.b);
        Assert.Equal(3f, probe.c);
    }

    /// <summary>
    /// Four ways for an int to fail: text that is no number, a fraction that would lose its .5, a
    /// value above the int maximum of 2147483647, and an object where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"chips\":\"lots\"}")]
    [InlineData("{\"chips\":1.5}")]
    [InlineData("{\"chips\":99999999999}")]
    [InlineData("{\"chips\":{\"a\":1}}")]
    public void A_member_that_cannot_be_read_throws_for_the_handler_to_stop(string json)
    {
        // Accepts whatever exception type the failure raises; what matters is that decoding does
        // not return a record with a wrong number in it.
        Assert.ThrowsAny<Exception>(() => FarmJson.Decode<Balance>(JObject.Parse(json)));
    }

    [Fact]
    public void A_list_or_map_of_records_with_an_empty_entry_is_refused_whole()
    {
        // One good entry does not save the list: dropping the null would shift later plots to
        // other indexes, and keeping it would leave a null record to trip over.
        Assert.Throws<FormatException>(() => FarmJson.Decode<Land>(JObject.Parse("{\"lands\":[{\"timestamp\":1},null]}")));
        // The refusal spreads upwards: a null plot inside land fails the whole login record.
        Assert.Throws<FormatException>(() => FarmJson.Decode<LoginReturnInformation>(JObject.Parse("{\"land\":{\"lands\":[null]}}")));
        Assert.Throws<FormatException>(() => FarmJson.Decode<Condition>(JObject.Parse("{\"custom\":{\"a\":null}}")));
        // numbers may be empty (they read as 0), and so may a whole nested record
        var land = FarmJson.Decode<Land>(JObject.Parse("{\"lands\":[{\"timestamp\":1},{\"timestamp\":0}],\"storage\":[null]}"));
        // A timestamp of 0 is an ordinary value and not an empty entry, so both plots are kept.
        Assert.Equal(2, land.lands.Count);
        // A null for a whole nested record reads the same as a missing one.
        Assert.Null(FarmJson.Decode<LoginReturnInformation>(JObject.Parse("{\"land\":null}")).land);
    }

    /// <summary>
    /// Covers the deeper shapes of the configuration: lists of rules, maps keyed by text such as
    /// "1", and conversions like "120" to 120 several levels down.
    /// </summary>
    [Fact]
    public void A_configuration_decodes_with_its_nested_rules()
    {
        var config = FarmJson.Decode<LoginConfig>(JObject.Parse("""
            {"land":{"cd":[60,"120",300]},"land_order":{"rewards":[{"order":1,"type":"2","amount":50}]},
             "pieces":{"redeem_need":[10,10,30]},
             "cash":{"condition":{"desc":{"land_order_complete":"完成订单","ad":"看视频","chips_box":"存钱罐"},
                                  "first_day":{"1":{"type":"land_order_complete","amount":"1"}},"custom":{}},
                     "list":[{"order":1,"chips":3000,"cash":0.3}]},
             "custom_invite":{"anything":1},"ad_unit":{"video":{}}}
            """));
        Assert.Equal(new List<int> { 60, 120, 300 }, config.land.cd);
        Assert.Equal("2", config.land_order.rewards[0].type);
        Assert.Equal(1, config.cash.condition.first_day["1"].amount);
        Assert.Equal("完成订单", config.cash.condition.desc.land_order_complete);
        Assert.Equal(0.3, config.cash.list[0].cash);
        // Its content is free-form, so the test asks only that it is present.
        Assert.NotNull(config.custom_invite);
    }

    /// <summary>
    /// A target with float fields, each fed from a different JSON form in the test above.
    /// </summary>
    public class FloatProbe
    {
        public float a;
        public float b;
        public float c;
    }
}
