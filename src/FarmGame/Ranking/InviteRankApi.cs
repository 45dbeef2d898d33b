using FarmGame.FarmClient;

namespace FarmGame.Ranking;

/// <summary>The ranking boards from the farm server: the own standing, pages of a board, the reward tables.</summary>
public static class InviteRankApi
{
    /// <summary>Board keys of the server: the lucky board (invitations) and the score board (points).</summary>
    public const string Lucky = "invite";
    public const string Score = "point";

    public static InviteRankConfig config_data;

    public static void GetInviteRankMineInfo(Action<InviteRankInfo> callback, Action failed = null)
    {
        if (WebTest.instance == null) { failed?.Invoke(); return; }
        WebTest.instance.InviteRankMinePost(callback, failed);
    }

    /// <param name="type">the board key, <see cref="Lucky"/> or <see cref="Score"/></param>
    /// <param name="today">the current day's board, or the previous day's</param>
    public static void GetInviteRankList(int page, string type, bool today, Action<InviteRankList> callback, Action failed = null)
    {
        if (WebTest.instance == null) { failed?.Invoke(); return; }
        WebTest.instance.InviteRankListPost(page, type, today, callback, failed);
    }

    public static void GetInviteRankConfig(Action<InviteRankConfig> callback, Action failed = null)
    {
        if (WebTest.instance == null) { failed?.Invoke(); return; }
        WebTest.instance.InviteRankConfigPost(callback, failed);
    }

    /// <summary>Loads the reward tables once; the action runs when they have arrived (not when they were there).</summary>
    public static void UpdateInviteRankConfig(Action action)
    {
        if (config_data != null) return;
        GetInviteRankConfig(config =>
        {
            if (config?.invite == null && config?.point == null) return;
            config_data = config;
            action?.Invoke();
        });
    }

    /// <summary>The reward table of a board, or null while the tables are not loaded.</summary>
    public static List<InviteRankConfigItemModel> TableOf(string type) =>
        config_data == null ? null : type == Lucky ? config_data.invite : config_data.point;
}
