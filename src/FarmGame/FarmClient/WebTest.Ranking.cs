/*
 * Each ranking request decodes the reply's "data" and passes it to Deliver with a test for the
 * part its screen needs. Deliver then runs either done or failed, so callers handle both outcomes.
 */
using FarmGame.Ranking;

namespace FarmGame.FarmClient;

/// <summary>The ranking boards' requests; a reply without its record calls <c>failed</c>.</summary>
public partial class WebTest
{
    public void InviteRankMinePost(Action<InviteRankInfo> done, Action failed) =>
        StartPost("custom_rank/mine", null, true, () => Deliver(FarmJson.Decode<InviteRankInfo>(jsonData_realTime?["data"]), r => r.custom_rank != null, done, failed));

    public void InviteRankListPost(int page, string type, bool today, Action<InviteRankList> done, Action failed)
    {
        var extras = new Dictionary<string, string>
        {
            ["page"] = page.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["type"] = type ?? "",
            ["today"] = today ? "1" : "0",
        };
        // Only a missing list fails; an empty one is not null and reaches done.
        StartPost("custom_rank/list", extras, true, () => Deliver(FarmJson.Decode<InviteRankList>(jsonData_realTime?["data"]), r => r.list != null, done, failed));
    }

    /// <summary>
    /// Either half is enough: a record with point but no invite still reaches done.
    /// </summary>
    public void InviteRankConfigPost(Action<InviteRankConfig> done, Action failed) =>
        StartPost("custom_rank/config", null, true, () => Deliver(FarmJson.Decode<InviteRankConfig>(jsonData_realTime?["data"]), r => r.invite != null || r.point != null, done, failed));

    /// <summary>
    /// The null check comes first, so the usable tests may read the record's members freely. Both
    /// callbacks may be null.
    /// </summary>
    private static void Deliver<T>(T record, Func<T, bool> usable, Action<T> done, Action failed) where T : class
    {
        if (record != null && usable(record)) done?.Invoke(record);
        else failed?.Invoke();
    }
}
