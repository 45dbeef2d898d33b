/*
 * Plays the invitation and ranking screens in a whole game, against a server that each test starts
 * on a database file of its own. The constructor starts the server before the game and clears the
 * static ranking data an earlier test may have left. Enter boots, logs in and only then calls
 * SeedFriends, which needs the player's account number and writes rows straight into the database
 * through Sql. The tests then click or tap, wait with game.Expect until the reply shows, and
 * compare the texts found by path; the amounts they expect follow from the seeded rows.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using FarmGame.Farm;
using FarmGame.Invite;
using FarmGame.Native;
using FarmGame.NativeStage;
using FarmGame.Ranking;
using FarmGame.Tests.Shell;
using FarmGame.Tests.UI;
using FarmGame.UI;
using FarmServer;
using FarmServer.Game;
using Microsoft.Data.Sqlite;

namespace FarmGame.Tests.Invite;

/// <summary>
/// The invitation and ranking screens in the whole game against the reference server, played with clicks. The
/// player's friends, other inviters and another player's paid withdrawal are written into the server's records
/// beforehand, as their own sessions would have left them.
/// </summary>
public sealed class InviteScreensGameTests : IDisposable
{
    /// <summary>
    /// A new file for each test keeps the expected totals, such as 261 inviters on a board, free of
    /// rows from other tests.
    /// </summary>
    private readonly string database = Path.Combine(GameHost.Folder, Guid.NewGuid().ToString("N") + ".db");
    /// <summary>
    /// Also a folder per test, because the share test counts the files saved in it.
    /// </summary>
    private readonly string pictures = Path.Combine(GameHost.Folder, "pictures-" + Guid.NewGuid().ToString("N"));
    private readonly EmbeddedFarmServer server;
    private readonly GameHost game;
    /// <summary>
    /// Read once, so the seeded rows lie at fixed distances from each other.
    /// </summary>
    private readonly long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public InviteScreensGameTests()
    {
        // The database file lies in this folder, so the folder has to exist before the server
        // opens it.
        Directory.CreateDirectory(GameHost.Folder);
        // An environment variable holds for the whole process, which is why Dispose clears it
        // again.
        Environment.SetEnvironmentVariable(UITool.PicturesVariable, pictures);
        // A constructor cannot await, so it blocks until the server is up.
        server = EmbeddedFarmServer.StartAsync(database).GetAwaiter().GetResult();
        game = new GameHost(server);
        // Reports an interstitial as ready, so the withdrawal takes the path that plays one before
        // it is sent.
        game.Native.Answers[KxUtils.ACTION_RETSTR_IS_INTER_READY] = "Y";
        // These are static and outlive a game. Left filled, they would satisfy waits such as
        // mine_data != null before this game's own replies arrive.
        InviteRankApi.config_data = null;
        InviteRankPanel.lucky_data_source.Clear();
        InviteRankPanel.score_data_source.Clear();
        InviteRankPanel.mine_data = null;
    }

    public void Dispose()
    {
        // The game goes before the server it talks to.
        game.Dispose();
        server.Dispose();
        Environment.SetEnvironmentVariable(UITool.PicturesVariable, null);
        // A test that saves no picture may leave no folder; the DirectoryNotFoundException this
        // raises is an IOException and is passed over.
        try { Directory.Delete(pictures, true); } catch (IOException) { }
    }

    private static GameObject Hud => GameObject.Find(FarmScreensHud.RootName);
    /// <summary>
    /// Goes through the root's transform, which finds a hidden panel too; the tests fetch their
    /// panels before they open them.
    /// </summary>
    private static GameObject Panel(string name) => GameObject.Find(FarmScreens.PanelsRoot).transform.Find(name).gameObject;
    private static string TextOf(GameObject root, string path) => ScreensFixture.TextOf(root, path);
    /// <summary>
    /// Takes the parents into account: an object that is active itself but lies in a closed page
    /// counts as not shown.
    /// </summary>
    private static bool Shown(GameObject root, string path) => ScreensFixture.Child(root, path).activeInHierarchy;
    private static void Click(GameObject root, string path) => ScreensFixture.Click(root, path);
    /// <summary>
    /// Compares whole addresses and counts from the start of the game, so the tests compare two
    /// readings instead of expecting a fixed number.
    /// </summary>
    private int Requests(string path) => game.Transport.Urls.Count(u => u == server.FarmBaseAddress + path);
    private static string Tip => CommonTip.instance.tipTxt.text;

    /// <summary>
    /// Opens its own connection beside the running server's, with a timeout of 30 seconds in case
    /// the file is locked. The rows are written in one transaction: they appear together at Commit,
    /// and an exception in run leaves none of them behind.
    /// </summary>
    private void Sql(Action<SqliteCommand> run)
    {
        using var connection = new SqliteConnection("Data Source=" + database + ";Default Timeout=30");
        connection.Open();
        using var tx = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to run a command that is not tied to the connection's open
        // transaction.
        command.Transaction = tx;
        run(command);
        tx.Commit();
    }

    /// <summary>
    /// Adds one account and returns its new id, which the caller uses as the inviter or owner of
    /// further rows. The device id and the invite code are random, so that hundreds of accounts do
    /// not collide.
    /// </summary>
    private static long Account(SqliteCommand c, string name, long invitedBy, string state)
    {
        // The same command serves one insert after another, so the parameters of the last one must
        // go before names like $t are added again.
        c.Parameters.Clear();
        c.CommandText = "INSERT INTO accounts(udid, nickname, headimgurl, invite_code, invited_by, created_at, chips, state) " +
                        "VALUES ($u, $n, '', $code, $by, $t, 0, $s) RETURNING id;";
        c.Parameters.AddWithValue("$u", Guid.NewGuid().ToString("N"));
        c.Parameters.AddWithValue("$n", name);
        c.Parameters.AddWithValue("$code", Guid.NewGuid().ToString("N")[..10].ToUpperInvariant());
        // An invitedBy of 0 is stored as NULL, meaning that nobody invited this account.
        c.Parameters.AddWithValue("$by", invitedBy > 0 ? invitedBy : DBNull.Value);
        c.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        c.Parameters.AddWithValue("$s", state);
        return (long)c.ExecuteScalar();
    }

    /// <summary>Friend "青青" has harvested 10 times and watched 31 videos today; friend "小豆" is on the way; 260 other
    /// players each brought one friend today; "路人甲" was paid a withdrawal of 1 yuan ten minutes ago.</summary>
    private void SeedFriends(long player)
    {
        // The day goes into the friends' state, so that their counts stand for today by the
        // server's China clock.
        var day = ChinaClock.DayOf(now);
        Sql(c =>
        {
            // Ten harvests make this friend an active one; the next, with 3, stays on the way and
            // is shown as 3/10.
            var active = Account(c, "青青", player, "{\"Day\":" + day + ",\"TotalHarvests\":10,\"TotalAds\":31,\"DailyAdCount\":31}");
            Account(c, "小豆", player, "{\"Day\":" + day + ",\"TotalHarvests\":3}");
            // One row for each of the 31 videos, tied to the active friend by used_by. The history
            // page later lists 31 lines of income from them.
            for (var i = 0; i < 31; i++)
            {
                c.Parameters.Clear();
                c.CommandText = "INSERT INTO ad_impressions(extra_id, ad_source, network_id, revenue, reported_at, used_by, used_at, used_path) VALUES ($e, '8', 'n', '0.01', $t, $a, $t, 'open_rp');";
                c.Parameters.AddWithValue("$e", "seed-" + Guid.NewGuid().ToString("N"));
                c.Parameters.AddWithValue("$t", now - 100 + i);
                c.Parameters.AddWithValue("$a", active);
                c.ExecuteNonQuery();
            }
            // Each round adds an inviter and the guest it brought. With the player, who has two
            // friends, that makes 261 inviters, or pages of 100, 100 and 61.
            for (var i = 0; i < 260; i++)
            {
                var inviter = Account(c, "邀请人" + i, 0, "{}");
                Account(c, "来客" + i, inviter, "{}");
            }
            // Another player's withdrawal, so that the ticker on the main page has a real one to
            // tell of.
            var stranger = Account(c, "路人甲", 0, "{}");
            c.Parameters.Clear();
            c.CommandText = "INSERT INTO invite_redeems(account_id, option, money, created_at) VALUES ($a, '2', 1, $t);";
            c.Parameters.AddWithValue("$a", stranger);
            c.Parameters.AddWithValue("$t", now - 600);
            c.ExecuteNonQuery();
        });
    }

    private void Enter()
    {
        game.Boot();
        game.LoginWithWeChat();
        // The friends refer to the player's account, which has a number only after the login. The
        // screens are opened later and so fetch the seeded records.
        SeedFriends(game.Client.loginReturnInformation.user_id);
    }

    [Fact]
    public void The_invitation_pages_show_the_friends_tasks_withdrawal_and_history_the_server_keeps()
    {
        Enter();
        var main = Panel(InviteScreensMain.NewPanel);
        Click(Hud, InviteScreens.InviteTile);
        // 31 friend videos at 0.01 and the first small task's 0.5 yuan
        game.Expect(() => TextOf(main, "Content/mid/text_tcj") == "8,100", "invite cash on the main page");
        // 31 videos at 100 coins and 5,000 for the task make 8,100 coins; at 10,000 a yuan that is
        // 0.810.
        Assert.Equal("约0.810元", TextOf(main, "Content/mid/text_rmb"));
        Assert.Equal("1", TextOf(main, "Content/mid/invite_success/text_count"));
        Assert.Equal("1", TextOf(main, "Content/mid/invite_ing/text_count"));
        Assert.Contains("0.01元", TextOf(main, "Content/bottom/bg/text_rule"));
        // the ticker: only the real paid withdrawal, its owner's name shortened by the server
        game.Expect(() => TextOf(main, "Content/top/img_mbg/text_mtips").Length > 0, "ticker");
        // Compares the end of the ticker, which leaves open what stands before the name; the name
        // itself arrives as its first character and two stars.
        Assert.EndsWith("玩家路**提成金提现 <color=#FFF700FF>1元</color>", TextOf(main, "Content/top/img_mbg/text_mtips"));
        Assert.True(Shown(main, "Content/top/img_mbg"));

        // tasks: the first is credited by the server, the second needs two more friends
        var tasks = Panel(InviteScreensMain.TasksPanel);
        Click(main, "Content/bottom/bg/btn_task");
        game.Expect(() => Shown(tasks, "bottom/list_yqtx/Item_1/img_claimed"), "task 1 claimed");
        Assert.Equal("拥有赚友3人", TextOf(tasks, "bottom/list_yqtx/Item_2/text_title"));
        Assert.Equal("1.0元", TextOf(tasks, "bottom/list_yqtx/Item_2/text_amount"));
        Assert.True(Shown(tasks, "bottom/list_yqtx/Item_2/btn_claim"));
        // The large task asks for 10 friends and one counts so far, so 9 are missing and the bar
        // stands at a tenth.
        Assert.Equal("再邀请<color=#FF0000>9</color>名赚友即可获得现金奖励", TextOf(tasks, "top/large_task/text_desc"));
        Assert.Equal("1/10", TextOf(tasks, "top/large_task/text_invite_process"));
        Assert.Equal(42f, tasks.transform.Find("top/large_task/image_bar").sizeDelta.X, 3);
        Assert.True(Shown(tasks, "top/large_task/btn_invite_now"));
        Assert.Equal("青青", TextOf(tasks, "mid/invite_item_1/text_desc"));
        Assert.True(Shown(tasks, "mid/invite_item_2/btn_invite"));
        // Taken before the claim and the refused withdrawal. The count is exactly one higher after
        // the paid one, so neither of those may play an advertisement.
        var interstitials = game.Native.Calls.Count(c => c.action == KxUtils.ACTION_VOID_PLAY_INTER_AD);
        Click(tasks, "bottom/list_yqtx/Item_2/btn_claim");
        // The task asks for 3 friends and 1 counts, hence 2 to go.
        Assert.Equal("还差2名赚友就能领取", Tip);
        Click(tasks, "bottom/tab2");
        game.Expect(() => Shown(tasks, "bottom/list_zytc"), "friends tab");
        var friends = tasks.transform.Find("bottom/list_zytc/ScrollView/Viewport/Content");
        // Children of the list that are switched off are skipped, so the comparison holds the rows
        // a player sees, in their order.
        Assert.Equal(new[] { "青青", "小豆" }, friends.Children.Where(c => c.gameObject.activeSelf).Select(c => c.Find("text_name").gameObject.GetComponent<Text>().text));
        Assert.Equal("激活进度：3/10", friends.Children.Where(c => c.gameObject.activeSelf).Last().Find("text_desc").gameObject.GetComponent<Text>().text);
        Click(tasks, "top/btn_back");
        game.Expect(() => !tasks.activeSelf, "tasks closed", 5f);

        // withdrawal: checked before sending, then sent after an interstitial
        var redeem = Panel(InviteScreensCash.RedeemPanel);
        Click(main, "Content/mid/btn_redeem");
        game.Expect(() => redeem.activeSelf, "redeem page");
        Assert.Equal(new[] { "0.3元", "1元", "5元" }, Enumerable.Range(1, 3).Select(i => TextOf(redeem, "Bg/mid/Items/item_" + i + "/text_amount")));
        Assert.Equal("剩3次", TextOf(redeem, "Bg/mid/Items/item_2/text_chance"));
        Assert.False(Shown(redeem, "Bg/mid/Items/item_4"));
        // Five yuan is more than the 0.81 at hand.
        Click(redeem, "Bg/mid/Items/item_3");
        var sent = Requests("custom_invite/redeem");
        Click(redeem, "Bg/btn_redeem");
        Assert.Equal("提成金不足，邀请好友多赚提成金吧", Tip);
        // The refusal comes from the game itself: the number of requests has not moved.
        Assert.Equal(sent, Requests("custom_invite/redeem"));
        Click(redeem, "Bg/mid/Items/item_1");
        Click(redeem, "Bg/btn_redeem");
        // Right after the click the page reports that it is blocked, before the reply has come.
        Assert.True(redeem.GetComponent<InviteRedeemPanel>().Block());
        var success = Panel(InviteScreensCash.SuccessPanel);
        game.Expect(() => success.activeSelf, "withdrawal success");
        Assert.Equal("成功提现0.3元", TextOf(success, "Bg/text_amount"));
        Assert.Equal(interstitials + 1, game.Native.Calls.Count(c => c.action == KxUtils.ACTION_VOID_PLAY_INTER_AD));
        // 0.3 yuan is 3,000 coins, so 8,100 falls to 5,100; the option's one chance is used up
        // with it.
        Assert.Equal("5,100", TextOf(redeem, "Bg/top/money/text_money"));
        Assert.Equal("剩0次", TextOf(redeem, "Bg/mid/Items/item_1/text_chance"));
        Click(success, "Bg/btn_close");
        Click(redeem, "Bg/btn_redeem");
        // There is money enough for a second 0.3 yuan, so this tip can only come from the chances,
        // which stand at 0.
        Assert.Equal("这个金额的提现次数已用完", Tip);

        // the history: the withdrawal in progress, and the friend's videos as income
        var history = Panel(InviteScreensCash.HistoryPanel);
        Click(redeem, "Bg/btn_history");
        // The page can be active before its records arrive, so the wait also asks for the amount
        // in the total.
        game.Expect(() => history.activeSelf && TextOf(history, "Bg/list_bg/redeem_list/text_total").Contains("0.3元"), "history");
        Assert.Equal("累计提现:<color=#995800>0.3元</color>", TextOf(history, "Bg/list_bg/redeem_list/text_total"));
        var first = history.transform.Find("Bg/list_bg/redeem_list/redeem_view/Viewport/Content").Children.First(c => c.gameObject.activeSelf);
        Assert.Equal("0.3元-提现至微信", first.Find("text_title").gameObject.GetComponent<Text>().text);
        Assert.Equal("-3,000", first.Find("text_coin").gameObject.GetComponent<Text>().text);
        Assert.Equal("提现中", first.Find("text_status").gameObject.GetComponent<Text>().text);
        Click(history, "Bg/list_bg/tab2");
        var income = history.transform.Find("Bg/list_bg/pay_list/pay_view/Viewport/Content").Children.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(31, income.Count);
        // Each video brings 0.01 yuan, which is 100 coins.
        Assert.All(income, row => Assert.Equal("+100", row.Find("text_coin").gameObject.GetComponent<Text>().text));
        Assert.Equal("青青", income[0].Find("text_name").gameObject.GetComponent<Text>().text);
        Click(history, "Bg/top/btn_close");

        // the friends: who counts and who is on the way
        var record = Panel(InviteScreensCash.RecordPanel);
        Click(main, "Content/mid/invite_ing");
        game.Expect(() => record.activeSelf, "friends");
        Assert.Equal("等待激活：<color=#FF4784>1人</color>", TextOf(record, "Bg/list_bg/tab2/Text"));
        Assert.True(Shown(record, "Bg/list_bg/ing_list"));
        var waiting = record.transform.Find("Bg/list_bg/ing_list/ing_view/Viewport/Content").Children.First(c => c.gameObject.activeSelf);
        Assert.Equal("未提现", waiting.Find("text_status").gameObject.GetComponent<Text>().text);
        Click(record, "Bg/list_bg/tab1");
        Assert.Equal("有效好友：<color=#FF4784>1人</color>", TextOf(record, "Bg/list_bg/tab1/Text"));
        var counted = record.transform.Find("Bg/list_bg/success_list/success_view/Viewport/Content").Children.First(c => c.gameObject.activeSelf);
        Assert.Equal("贡献:31次", counted.Find("text_assist").gameObject.GetComponent<Text>().text);
        // 31 videos at 100 coins make 3,100, the same sum as the income list.
        Assert.Equal("今日+3,100", counted.Find("text_today").gameObject.GetComponent<Text>().text);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_withdrawal_in_the_history_says_why_and_the_others_say_nothing_of_a_reason()
    {
        game.Boot();
        game.LoginWithWeChat();
        var player = game.Client.loginReturnInformation.user_id;
        // as the operator's refusal leaves it (the amount back in the invite cash), and a newer one held for review
        Sql(c =>
        {
            // Two withdrawals of the player: 1 yuan with review 3 and a reason, and 0.3 yuan with
            // review 1 and none. The second is 500 seconds newer and must come first on the page.
            c.CommandText = "INSERT INTO invite_redeems(account_id, option, money, created_at, review, decided_at, reason) VALUES " +
                            "($a, '2', 1, $t - 600, 3, $t - 300, '同一设备上有多个账号'), ($a, '1', 0.3, $t - 100, 1, NULL, NULL);";
            c.Parameters.AddWithValue("$a", player);
            c.Parameters.AddWithValue("$t", now);
            c.ExecuteNonQuery();
        });
        var history = Panel(InviteScreensCash.HistoryPanel);
        // Opens the history directly on its withdrawals tab, with no need to pass through the main
        // and redeem pages.
        history.GetComponent<UIBase>().Show(InviteRHistoryPanel.WithdrawalsTab, false);
        var list = history.transform.Find("Bg/list_bg/redeem_list/redeem_view/Viewport/Content");
        // Looks the rows up anew at each call, because the list fills only when the server's reply
        // is in.
        List<RectTransform> Rows() => list.Children.Where(c => c.gameObject.activeSelf).ToList();
        game.Expect(() => Rows().Count == 2, "the two withdrawals");
        string Line(int row, string label) => Rows()[row].Find(label).gameObject.GetComponent<Text>().text;

        Assert.Equal(("0.3元-提现至微信", "提现中", ""), (Line(0, "text_title"), Line(0, "text_status"), Line(0, "text_reason")));
        Assert.Equal(("1元-提现至微信", "提现失败", "退回原因：同一设备上有多个账号"), (Line(1, "text_title"), Line(1, "text_status"), Line(1, "text_reason")));
        // The record keeps the bare reason; the words before it on the page are added for display.
        Assert.Equal("同一设备上有多个账号", InviteController.Instance.GetInviteRHistories()[1].reason);
        // the refused one is not counted as withdrawn
        Assert.Equal("累计提现:<color=#995800>0.3元</color>", TextOf(history, "Bg/list_bg/redeem_list/text_total"));
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>A press and release at a point of the screen, through whatever lies on top there.</summary>
    private void TapAt(System.Numerics.Vector2 canvasPoint)
    {
        // Moves, presses and releases with a step after each, so the game sees three separate
        // frames as it would from a real pointer.
        var input = game.Host.Input;
        input.MovePointer(canvasPoint);
        game.Host.Step();
        input.PressButton();
        game.Host.Step();
        input.ReleaseButton();
        game.Host.Step();
    }

    /// <summary>
    /// Reads the position at the time of the call, so a page must be open and in place before its
    /// button is measured.
    /// </summary>
    private static System.Numerics.Vector2 Middle(GameObject root, string path) => ScreensFixture.Child(root, path).transform.position;

    /// <summary>
    /// Each row opens a page from a button of another and closes it again. If the new page lay
    /// underneath, the second tap would hit the opener and the page would stay open.
    /// </summary>
    [Theory]
    // the page, the button that opens another, the page opened and its close button
    [InlineData(InviteScreensMain.TasksPanel, "top/btn_help", InviteScreensMain.TipsPanel, "Content/btn_close")]
    [InlineData(InviteScreensMain.NewPanel, "Content/top/btn_help", InviteScreensMain.HelpPanel, "Content/btn_close")]
    [InlineData(InviteScreensMain.TasksPanel, "mid/btn_redeem", InviteScreensCash.RedeemPanel, "Bg/btn_close")]
    [InlineData(InviteScreensMain.TasksPanel, "mid/btn_history", InviteScreensCash.HistoryPanel, "Bg/top/btn_close")]
    [InlineData(InviteScreensMain.TasksPanel, "top/large_task/btn_invite_now", InviteScreensShare.PanelName, "Content/btn_cancel")]
    public void A_page_opened_from_an_invitation_page_opens_over_it_and_takes_the_taps(string opener, string button, string opened, string close)
    {
        game.Boot();
        game.LoginWithWeChat();
        var from = Panel(opener);
        from.GetComponent<UIBase>().Show(null, false);
        TapAt(Middle(from, button));
        var page = Panel(opened);
        game.Expect(() => page.activeSelf, opened + " opened");
        // The page counts as active from the moment it opens; half a second more passes before the
        // place of its close button is read.
        game.Host.Advance(0.5f);
        // a tap on its close button reaches it, not the page under it
        TapAt(Middle(page, close));
        game.Expect(() => !page.activeSelf, opened + " closed by a tap on its close button", 2f);
        // Had the tap gone through to the page below, that page could have reacted; it must stand
        // as it was.
        Assert.True(from.activeSelf, opener + " stays open under it");
    }

    [Fact]
    public void With_nobody_invited_yet_the_friends_tab_says_so_and_leads_to_inviting_and_the_boards_say_not_ranked()
    {
        // Logs in without Enter, so no friends and no other inviters are seeded and the boards
        // stay empty.
        game.Boot();
        game.LoginWithWeChat();
        var tasks = Panel(InviteScreensMain.TasksPanel);
        tasks.GetComponent<UIBase>().Show(null, false);
        Click(tasks, "bottom/tab2");
        game.Expect(() => Shown(tasks, "bottom/list_zytc/empty"), "the empty friends list's words");
        Assert.Equal("还没有赚友", TextOf(tasks, "bottom/list_zytc/empty/text_title"));
        Assert.Equal(InvitePanel.NoFriendsHow, TextOf(tasks, "bottom/list_zytc/empty/text_how"));
        Click(tasks, "bottom/list_zytc/empty/btn_invite");
        Assert.True(Panel(InviteScreensShare.PanelName).activeSelf, "the way to inviting opens the share panel");
        Click(Panel(InviteScreensShare.PanelName), "Content/btn_cancel");
        Click(tasks, "top/btn_back");

        var rank = Panel(InviteScreensRank.RankPanel);
        var page = rank.GetComponent<InviteRankPanel>();
        Click(Hud, InviteScreens.RankTile);
        // An empty board shows no rows to wait for. The wait therefore asks for both static
        // records, cleared by the constructor, and for no request still on its way.
        game.Expect(() => InviteRankPanel.mine_data != null && InviteRankApi.config_data != null && page.request_num == 0, "the empty score board");
        Assert.Equal(0, page.tableView.RowCount);
        Assert.True(Shown(rank, "content/empty"));
        Assert.Equal(InviteRankItem.NotRanked, page.mine.rank.text);
        Assert.Equal("暂无奖励", page.mine.reward_desc.text);
        Click(rank, "content/tab_r");
        // Index 1 is the lucky board; the index changes with the click, so the wait also needs the
        // request count back at 0.
        game.Expect(() => page.index == 1 && page.request_num == 0, "the empty lucky board");
        Assert.Equal(InviteRankItem.NotRanked, page.mine.rank.text);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_share_panel_codes_the_invite_link_and_saves_the_picture_and_the_code()
    {
        Enter();
        var main = Panel(InviteScreensMain.NewPanel);
        Click(Hud, InviteScreens.InviteTile);
        game.Expect(() => main.activeSelf, "main page");
        var share = Panel(InviteScreensShare.PanelName);
        Click(main, "Content/bottom/bg/btn_invite");
        game.Expect(() => share.activeSelf, "share panel");
        // The link the server sent is the measure for the text, the code on the panel and the
        // saved pictures below.
        var url = game.Client.inviteInfoBean.custom_invite.invite_url;
        Assert.Equal(url, TextOf(share, "Content/share_url/text_url"));
        var panel = share.GetComponent<InviteSharePanel>();
        Assert.Equal(256, panel.qrcode.sprite.texture.width);
        // Reads the drawn code back, which shows more than that some picture is there.
        Assert.Equal(url, UIToolTests.Decode(panel.qrcode.sprite.texture));
        Assert.Equal("分享好友", TextOf(share, "Content/btn_share/Text"));
        Assert.True(Shown(share, "Content/share_img"));

        // the preview: who invites and the code, over the picture's background
        var name = game.Client.wxInfoBean.nickname;
        var inviteCode = game.Client.inviteInfoBean.custom_invite.invite_code;
        Assert.Equal(name + " 邀请你一起种红包", TextOf(share, "Content/share_img/text_invite"));
        Assert.Equal("扫码加入 · 邀请码 " + inviteCode, TextOf(share, "Content/share_img/text_scan"));
        // its code, as large as the default window draws it (the preview's scale, half the canvas), still reads
        var onScreen = (int)(InviteScreensArt.QrSize.X * InviteScreensShare.PreviewScale * 0.5f);
        Assert.Equal(url, UIToolTests.Decode(UITool.ScaleTexture(panel.qrcode.sprite.texture, onScreen, onScreen)));

        // channel 0: the picture with the round avatar, the code and its lines, saved to the gallery; the hint leads on to WeChat
        // the player's own avatar arrives over the network whenever its download ends: the test's goes in after it
        game.Expect(() => game.Client.userIcon != null, "the player's avatar downloaded");
        var avatar = new Texture2D(64, 64);
        // One plain colour makes the avatar easy to tell from the background at a single pixel.
        for (var y = 0; y < 64; y++) for (var x = 0; x < 64; x++) avatar.SetPixel(x, y, Color.red);
        panel.ChangeIcon(Sprite.Create(avatar));
        Click(share, "Content/btn_share");
        Assert.True(Shown(share, "Tips"));
        // The path is new with each save, so it is kept here to compare with the next one.
        var saved = panel.LastSavedPath;
        Assert.Equal(pictures, Path.GetDirectoryName(saved));
        Assert.True(Texture2D.TryDecode(File.ReadAllBytes(saved), out var w, out var h, out var rgba));
        Assert.Equal((1080, 1920), (w, h));
        var picture = Texture2D.FromRgba(w, h, rgba);
        var background = panel.shareTexture;
        // Places are offsets from the middle of the 1080 x 1920 picture, at (540, 960), and a
        // larger offset means a smaller row: 600 gives row 360, the avatar's centre.
        Assert.Equal(Color.red, picture.GetPixel(540, 960 - 600));
        // no corners of the square avatar: just inside its box the picture is the background's
        Assert.Equal(background.GetPixel(540 - 96, 960 - 600 - 96), picture.GetPixel(540 - 96, 960 - 600 - 96));
        // The avatar is 200 wide, so this point lies inside its square. Its distance from the
        // centre is about 134, beyond the circle's radius of 100, so the background must show.
        Assert.Equal(background.GetPixel(540 + 95, 960 - 600 + 95), picture.GetPixel(540 + 95, 960 - 600 + 95));
        // the code, made at 400 x 400, pixel for pixel at its place; and a phone's reader finds it there
        var qrAt = 960 - (int)InviteScreensArt.QrAt.Y;
        var code = UITool.GetQRCode2D(url, 400, 400);
        // The code is 400 wide and centred on its place, so the cut starts 200 before it in both
        // directions.
        Assert.Equal(code.pixels, Crop(picture, 540 - 200, qrAt - 200, 400, 400).pixels);
        // This check with an outside reader runs only where the program is installed; elsewhere it
        // is passed over.
        if (File.Exists("/usr/bin/zbarimg")) Assert.Equal("QR-Code:" + url, Zbar(saved));
        // the lines are written in their bands and nowhere else
        var bare = UITool.CreateShareImage(background, UITool.CutRound(UITool.ScaleTexture(avatar, 200, 200)), InviteScreensArt.AvatarAt, code, InviteScreensArt.QrAt);
        // The bare picture has the same background, avatar and code but no text. A band of 20 rows
        // around each line must differ from it, which shows that the line was written.
        foreach (var line in SharePoster.Lines)
        {
            var row = 960 - (int)line.Y;
            Assert.NotEqual(Crop(bare, 0, row - 10, 1080, 20).pixels, Crop(picture, 0, row - 10, 1080, 20).pixels);
        }
        // The first 200 rows and the last 40 hold no line, so there both pictures must agree pixel
        // for pixel.
        Assert.Equal(Crop(bare, 0, 0, 1080, 200).pixels, Crop(picture, 0, 0, 1080, 200).pixels);
        Assert.Equal(Crop(bare, 0, 1880, 1080, 40).pixels, Crop(picture, 0, 1880, 1080, 40).pixels);
        Click(share, "Tips/Content/btn_wx");
        Assert.NotNull(WxShareDialog.Current);
        Assert.Contains(saved, WxShareDialog.Current.whatTxt.text);
        WxShareDialog.Current.okBtn.Click();
        Click(share, "Tips/Content/btn_close");
        Assert.False(Shown(share, "Tips"));

        // channel 2: the code alone; channel 3: the link copied, without a file
        Click(share, "Content/btn_2");
        Assert.Equal("保存二维码", TextOf(share, "Content/btn_share/Text"));
        Assert.True(Shown(share, "Content/share_qrcode"));
        // The label of the chosen channel has full size, that of the one left behind 0.8.
        Assert.Equal(1f, share.transform.Find("Content/btn_2/Text").localScale.X);
        Assert.Equal(0.8f, share.transform.Find("Content/btn_0/Text").localScale.X, 3);
        Click(share, "Content/btn_share");
        Assert.NotEqual(saved, panel.LastSavedPath);
        Assert.Equal(url, UIToolTests.Decode(LoadPng(panel.LastSavedPath)));
        Click(share, "Content/btn_3");
        Click(share, "Content/btn_share");
        // This channel puts the link on the clipboard and saves nothing.
        Assert.Equal(url, GUIUtility.systemCopyBuffer);
        // Two files: the whole picture from channel 0 and the code from channel 2.
        Assert.Equal(2, Directory.GetFiles(pictures).Length);

        // a changed link is shown the next time the info arrives
        game.Client.inviteInfoBean.custom_invite.invite_url = "https://example.invalid\\/new?code=NEW234";
        // The new link holds a backslash before a slash. The panel's text keeps it, while the code
        // is drawn from the link without it.
        panel.RefreshPanel();
        Assert.Equal("https://example.invalid\\/new?code=NEW234", TextOf(share, "Content/share_url/text_url"));
        Assert.Equal("https://example.invalid/new?code=NEW234", UIToolTests.Decode(panel.qrcode.sprite.texture));
        // Channel 3 was chosen last; the refresh has gone back to channel 0.
        Assert.Equal(0, panel.curIndex);
    }

    /// <summary>What zbarimg reads in a picture file.</summary>
    private static string Zbar(string path)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/usr/bin/zbarimg", new[] { "-q", path })
            { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Reads the output to its end before waiting for the exit; the other way round, a full
        // pipe could keep the program from ending.
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text;
    }

    /// <summary>
    /// Copies a rectangle row by row at 4 bytes a pixel; row y starts at ((y0 + y) * width + x0) *
    /// 4. The rectangle must lie inside the texture, since a row that is too wide would run on into
    /// the next one.
    /// </summary>
    private static Texture2D Crop(Texture2D t, int x0, int y0, int w, int h)
    {
        var crop = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            Buffer.BlockCopy(t.pixels, ((y0 + y) * t.width + x0) * 4, crop.pixels, y * w * 4, w * 4);
        return crop;
    }

    private static Texture2D LoadPng(string path)
    {
        // Fails here when the file is no readable picture, before a decoder could report something
        // less clear.
        Assert.True(Texture2D.TryDecode(File.ReadAllBytes(path), out var w, out var h, out var rgba));
        return Texture2D.FromRgba(w, h, rgba);
    }

    [Fact]
    public void The_ranking_pages_page_through_the_servers_boards_and_stop_asking_while_hidden()
    {
        Enter();
        var rank = Panel(InviteScreensRank.RankPanel);
        var page = rank.GetComponent<InviteRankPanel>();
        Click(Hud, InviteScreens.RankTile);
        // the score board first: the player alone, first with the friend's 31 videos
        game.Expect(() => page.tableView.RowCount == 1 && InviteRankPanel.mine_data != null && InviteRankApi.config_data != null, "score board");
        Assert.Equal("1/1", TextOf(rank, "bottom/Text"));
        var mine = page.mine;
        // The index counts within the page shown, so Row(0) is rank 1 on the first page and rank
        // 101 on the second.
        InviteRankItem Row(int i) => (InviteRankItem)page.tableView.CellAt(i);
        Assert.False(mine.rank.gameObject.activeSelf);
        // First place shows a picture instead of a number.
        Assert.True(mine.rank_img.gameObject.activeSelf);
        Assert.Equal("预计获得", mine.reward_desc.text);
        Assert.Equal("10元", mine.reward.text);
        // The score is the 31 videos of the active friend.
        Assert.Equal("今日积分 <color=#FE256E>31</color>", mine.desc_txt.text);

        // the lucky board: 261 inviters, three pages of 100
        Click(rank, "content/tab_r");
        // Waits for the rows as well as the index, because the index changes before the page has
        // arrived.
        game.Expect(() => page.index == 1 && page.tableView.RowCount == 100, "lucky board");
        Assert.Equal("1/3", TextOf(rank, "bottom/Text"));
        // A hundred rows are shown with at most 8 cells, so cells are reused while scrolling
        // rather than made for each row.
        Assert.True(page.tableView.CellsMade <= 8, "cells " + page.tableView.CellsMade);
        Assert.True(Row(0).rank_img.gameObject.activeSelf);
        Assert.Equal("4", Row(3).rank.text);
        Assert.Equal("1元", Row(3).reward.text);
        Assert.Equal("邀**", Row(3).name_txt.text);
        // The lucky board counts the friends brought today: two for the player and one for each of
        // the others, which puts the player first.
        Assert.Equal("今日幸运 <color=#FE256E>2</color>", mine.desc_txt.text);
        Assert.Equal("5元", mine.reward.text);

        // Read before the page is turned, as the base for counting the requests that follow.
        var asked = Requests("custom_rank/list");
        Click(rank, "bottom/btn_r");
        Assert.True(page.request_num >= 1);
        // more loading steps while the first is on its way send nothing
        page.Load();
        page.Load();
        game.Expect(() => TextOf(rank, "bottom/Text") == "2/3" && page.tableView.RowCount == 100 && page.request_num == 0, "page 2");
        // One click and two further Load calls have led to a single request.
        Assert.Equal(asked + 1, Requests("custom_rank/list"));
        Assert.Equal("101", Row(0).rank.text);
        // The reward table ends at rank 100, so rank 101 gets nothing.
        Assert.Equal("暂无奖励", Row(0).reward_desc.text);
        Click(rank, "bottom/btn_r");
        game.Expect(() => TextOf(rank, "bottom/Text") == "3/3" && page.tableView.RowCount == 61, "page 3");
        Assert.Equal("201", Row(0).rank.text);
        Click(rank, "bottom/btn_r");
        // On the last page the button for the next one changes nothing.
        Assert.Equal(3, page.lucky_page);
        Click(rank, "bottom/btn_l");
        // Checked without a wait: the way back to page 2 has to show at once.
        Assert.Equal("2/3", TextOf(rank, "bottom/Text"));

        // yesterday's boards are empty; the reward tables come from the server
        var last = Panel(InviteScreensRank.LastPanel);
        Click(rank, "bottom/btn_rank");
        game.Expect(() => last.activeSelf && last.GetComponent<InviteRankLastPanel>().CurrentList != null, "yesterday");
        // The accounts were made just now, so yesterday has no pages and the empty notice stands
        // in for rows.
        Assert.Equal("0/0", TextOf(last, "img_bg/Text"));
        Assert.True(Shown(last, "img_bg/empty"));
        Click(last, "img_bg/btn_close");
        var reward = Panel(InviteScreensRank.RewardPanel);
        Click(rank, "header/btn_reward");
        game.Expect(() => reward.activeSelf, "rewards");
        var lines = reward.transform.Find("img_bg/list/Viewport/Content").Children.Where(c => c.gameObject.activeSelf)
            .Select(c => c.Find("rank").gameObject.GetComponent<Text>().text + " " + c.Find("reward").gameObject.GetComponent<Text>().text).ToList();
        // The lines come in order of rank, each with the span it covers and its amount.
        Assert.Equal(new[] { "第1名 10元", "第2名 5元", "第3名 3元", "第4-10名 1元", "第11-50名 0.5元", "第51-100名 0.3元" }, lines);
        Click(reward, "img_bg/btn_close");

        // hidden, the page asks no more
        Click(rank, "header/btn_back");
        game.Expect(() => !rank.activeSelf, "ranking closed", 5f);
        var before = Requests("custom_rank/list") + Requests("custom_rank/mine");
        // Lets 70 seconds of game time pass on the closed page; a refresh still running would
        // raise one of the two counts.
        game.Host.Advance(70f);
        Assert.Equal(before, Requests("custom_rank/list") + Requests("custom_rank/mine"));
    }
}
