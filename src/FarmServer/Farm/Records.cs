/*
 * Turns an account's state into the JSON that replies carry, and holds the clock tests for plots
 * that the handlers share. The builders make new nodes on every call and change nothing in the
 * state, so a handler must call them after its own changes or the reply shows old numbers. Land
 * goes its own way: it copies the plots into a LandRecord, whose converter writes them out when
 * the reply is serialized. Times are Unix seconds, and the caller supplies the current one.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using FarmServer.Game;
using FarmServer.Storage;

namespace FarmServer.Farm;

/// <summary>The account state in the record shapes the client decodes.</summary>
public static class Records
{
    /// <summary>
    /// Each unit of water counts as WaterSeconds of extra growth: at 30 seconds a unit, a plot
    /// needing 300 is ripe after 240 with two units. A timestamp of 0 marks a locked plot, which is
    /// never ripe. The index is from 0, and the caller may pass a time slightly ahead to allow for
    /// the client's clock.
    /// </summary>
    public static bool IsRipe(Plot plot, int index, long now) =>
        plot.Timestamp > 0 && (now - plot.Timestamp) + (long)plot.Water * GameRules.WaterSeconds >= GameRules.GrowSeconds[index];

    /// <summary>The chips of the current cycles credited at planting that have not grown yet.</summary>
    public static long NotYetGrown(AccountState s, long now)
    {
        long sum = 0;
        for (int i = 0; i < s.Plots.Length; i++)
        {
            var plot = s.Plots[i];
            // Uses the same effective age as IsRipe, water included; the two must stay alike, or a
            // plot could be ripe while part of its yield still counted as not grown. Locked plots
            // add nothing.
            if (plot.Timestamp > 0)
                sum += GameRules.NotYetGrown(plot.GrowChips, (now - plot.Timestamp) + (long)plot.Water * GameRules.WaterSeconds, GameRules.GrowSeconds[i]);
        }
        return sum;
    }

    /// <summary>
    /// The land: most replies under load carry it, so it is one node holding a copy of the numbers, written
    /// straight into the reply, instead of a node for each of its forty numbers.
    /// </summary>
    // a value made of a new record is never null
    public static JsonNode Land(AccountState s) => JsonValue.Create(new LandRecord(s), LandRecord.TypeInfo)!;

    /// <summary>
    /// Holds numbers only, no reference to the state, so changes made after it is built do not
    /// reach the reply.
    /// </summary>
    sealed class LandRecord
    {
        /// <summary>
        /// Built once and shared, as serializer options and their metadata are costly to create. It
        /// binds the type to the converter below, so serialization goes through Write and not
        /// through the type's properties.
        /// </summary>
        public static readonly JsonTypeInfo<LandRecord> TypeInfo = JsonMetadataServices.CreateValueInfo<LandRecord>(
            new JsonSerializerOptions { TypeInfoResolver = new DefaultJsonTypeInfoResolver() }, new Converter());

        // timestamp, water, manure and grow_chips of each plot
        readonly long[] plots;
        readonly int unlocked, landRp, claimCount;

        public LandRecord(AccountState s)
        {
            // Four slots a plot, in a flat array: plot 2, counting from 0, takes slots 8 to 11.
            // Write reads them back by the same offsets, so a new number means changing the stride
            // and both places.
            plots = new long[s.Plots.Length * 4];
            for (int i = 0; i < s.Plots.Length; i++)
            {
                var plot = s.Plots[i];
                plots[i * 4] = plot.Timestamp;
                plots[i * 4 + 1] = plot.Water;
                plots[i * 4 + 2] = plot.Manure;
                plots[i * 4 + 3] = plot.GrowChips;
                if (plot.Timestamp > 0)
                    unlocked++;
            }
            landRp = s.LandRp;
            claimCount = s.LandClaimCount;
        }

        sealed class Converter : JsonConverter<LandRecord>
        {
            /// <summary>
            /// Required by the base class; nothing can be decoded into this type.
            /// </summary>
            public override LandRecord Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
                throw new NotSupportedException("the land record is only written");

            /// <summary>
            /// Runs at serialization, after the handler built the record, and so uses only the
            /// copied numbers and the fixed rules. The yield was an int before it was stored as a
            /// long, so casting it back for the harvest bonus loses nothing. A locked plot pays 0.
            /// </summary>
            public override void Write(Utf8JsonWriter json, LandRecord land, JsonSerializerOptions options)
            {
                json.WriteStartObject();
                json.WriteStartArray("lands");
                for (int i = 0; i < land.plots.Length; i += 4)
                {
                    json.WriteStartObject();
                    json.WriteNumber("timestamp", land.plots[i]);
                    json.WriteNumber("water", land.plots[i + 1]);
                    json.WriteNumber("manure", land.plots[i + 2]);
                    json.WriteNumber("grow_chips", land.plots[i + 3]);
                    // what harvesting the plot pays, so the harvest panel can say it before the claim
                    json.WriteNumber("claim_chips", land.plots[i] == 0 ? 0 : GameRules.HarvestBonus((int)land.plots[i + 3]));
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                // unlocked and total plots, for the screens' "n/9" display
                json.WriteStartArray("storage");
                json.WriteNumberValue(land.unlocked);
                // The total comes from the rules, not from the length of the copied array.
                json.WriteNumberValue(GameRules.PlotCount);
                json.WriteEndArray();
                json.WriteNumber("land_rp", land.landRp);
                json.WriteNumber("land_claim_count", land.claimCount);
                json.WriteEndObject();
            }
        }
    }

    /// <summary>
    /// The chips include yields credited at planting that are still growing; NotYetGrown gives that
    /// part.
    /// </summary>
    public static JsonObject Balance(AccountState s) => new JsonObject { ["money"] = Math.Round(s.MoneyPaid, 2), ["chips"] = s.Chips };

    public static JsonObject ChipsBox(AccountState s)
    {
        var numbers = new JsonArray();
        // Gives an array of arrays, one inner array for each draw, in queue order.
        foreach (var draw in s.ChipsBox.NumberQueue)
            numbers.Add(GameRules.IntArray(draw));
        return new JsonObject
        {
            ["chance"] = s.ChipsBox.Chance,
            ["chips"] = s.ChipsBox.Chips,
            ["cache"] = GameRules.ChipsBoxCapacity,
            ["reward_queue"] = GameRules.IntArray(s.ChipsBox.RewardQueue),
            ["key"] = s.ChipsBox.Key,
            ["number_queue"] = numbers,
        };
    }

    /// <summary>
    /// Call it once the chips are in the box: "chips" is the new content and "add" the rise, so 40
    /// chips with 5 added are sent as 45 and 5.
    /// </summary>
    public static JsonObject ChipsBoxNotice(AccountState s, int add) =>
        new JsonObject { ["chips"] = s.ChipsBox.Chips, ["cache"] = GameRules.ChipsBoxCapacity, ["add"] = add };

    /// <summary>
    /// "harvest" is the number of harvests still to do: it counts down to 0 and is not a tally of
    /// those done.
    /// </summary>
    public static JsonObject Order(AccountState s) => new JsonObject
    {
        ["items"] = new JsonObject { ["harvest"] = s.Order.Remaining },
        ["key"] = s.Order.Key,
        ["claim_count"] = s.Order.ClaimCount,
        ["reward"] = new JsonObject { ["order"] = s.Order.RewardOrder, ["type"] = s.Order.RewardType, ["amount"] = s.Order.RewardAmount },
        ["total_complete"] = s.Order.TotalComplete,
    };

    public static JsonArray Pieces(AccountState s) => GameRules.IntArray(s.Pieces);

    public static JsonObject Bobpop(AccountState s) => new JsonObject { ["count"] = s.BobpopCount, ["chips"] = GameRules.BobpopChips };

    /// <summary>
    /// The counts are the state's daily ones, so the state must have been rolled to the current day
    /// beforehand, as sign-in does.
    /// </summary>
    public static JsonObject Cash(AccountState s, Account account, long now) => new JsonObject
    {
        ["count"] = new JsonObject
        {
            ["land_order_complete"] = s.Order.CompletedToday,
            ["ad"] = s.DailyAdCount,
            ["chips_box"] = s.ChipsBox.ClaimsToday,
        },
        ["first_day"] = IsFirstDay(account, now) ? 1 : 0,
    };

    /// <summary>
    /// Compares calendar days in China time, not 24 hours: an account made at 23:50 there is past
    /// its first day at 00:10.
    /// </summary>
    public static bool IsFirstDay(Account account, long now) => ChinaClock.DayOf(account.CreatedAt) == ChinaClock.DayOf(now);

    /// <summary>
    /// Two decimals and a point whatever the server's culture: 0.5 gives "0.50".
    /// </summary>
    public static string Yuan(double amount) => amount.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>"yyyy-MM-dd HH:mm:ss" in UTC, the server time text of the invitation records.</summary>
    public static string UtcText(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
