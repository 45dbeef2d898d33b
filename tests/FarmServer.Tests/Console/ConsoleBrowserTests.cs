/*
 * Plays one farm through the game API on an in-process server, then drives the console in a real
 * browser, so what the operator sees and what the players' games answer are checked against each
 * other. The steps form one chain: the withdrawals and invited accounts made first supply the
 * figures, the decisions change them, and the block comes last because it shuts out a player the
 * earlier checks still need. Database sums and API replies serve as the expected values.
 */
using FarmServer.Wire;
using Microsoft.Playwright;
using Xunit;

namespace FarmServer.Tests.Console;

/// <summary>The console in Chromium, as an operator uses it after a played session: the figures, two decisions, a block, a forged form.</summary>
[Trait("Category", "Browser")]
public sealed class ConsoleBrowserTests
{
    [BrowserFact]
    public async Task An_operator_signs_in_reads_the_economy_decides_two_withdrawals_and_blocks_a_player()
    {
        // A threshold of 0 yuan holds any positive withdrawal, so both 0.30 yuan requests wait for
        // the operator instead of being paid by the clock.
        await using var server = await TestServer.StartAsync(o => { o.Cash.ReviewAboveYuan = 0; o.Rules.CheatAdBurstPerMinute = 0; });
        var kept = await Players.WithdrawFirstTierAsync(server);
        var refused = await Players.WithdrawFirstTierAsync(server);
        // Taken after the withdrawal has cost its chips, so the refund can later be seen as
        // exactly this balance plus 3000.
        long refusedBefore = await Players.BalanceAsync(refused);
        // and an inviter whose two friends were made on its own phone
        var inviter = server.NewClient(udid: "one-phone");
        await inviter.LoginGuestAsync();
        string code = (string)(await inviter.PostAsync("custom_invite/info"))["data"]["custom_invite"]["invite_code"];
        // Both friends send the same udid but a different code, wx-made-0 and wx-made-1. That
        // makes two invited accounts on one device, which the cheat signals page must count as 2.
        for (int i = 0; i < 2; i++)
        {
            var extras = FarmClient.DeviceFields();
            extras.Add(new("code", "wx-made-" + i));
            extras.Add(new("invite_code", code));
            Assert.Equal("0", (await server.NewClient(udid: "one-phone").PostAsync("user/weixin", extras)).Code());
        }
        ConsoleClient.AddOperator(server, "ops");
        string root = $"http://127.0.0.1:{server.Server.Port}";

        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 900 } });

        // Asking for a console page without a session lands on the sign-in form, and signing in
        // must lead to the economy page.
        await page.GotoAsync(root + "/console/economy");
        Assert.EndsWith("/console/sign-in", page.Url);
        await Browser.ShootAsync(page, "01-sign-in");
        await page.FillAsync("input[name=name]", "ops");
        await page.FillAsync("input[name=password]", ConsoleClient.Password);
        await page.ClickAsync("button[type=submit]");
        Assert.EndsWith("/console/economy", page.Url);

        // The expected sums are read from the ledger rather than written down, so a change in
        // harvest yields does not break this check.
        long chipsIn = server.Count("SELECT SUM(delta) FROM chips_ledger WHERE delta > 0;");
        long harvest = server.Count("SELECT SUM(delta) FROM chips_ledger WHERE reason = 'harvest';");
        Assert.Equal(chipsIn.ToString(), await page.TextContentAsync("[data-figure='chips-in']"));
        Assert.Equal(harvest.ToString(), await page.TextContentAsync("[data-figure='chips-in:harvest']"));
        // Two held withdrawals of 0.30 yuan each make 0.60.
        Assert.Equal("0.60", await page.TextContentAsync("[data-figure='cash-pending:farm']"));
        await Browser.ShootAsync(page, "02-economy");

        await page.ClickAsync("nav >> text=Withdrawals");
        Assert.Equal("2", await page.TextContentAsync("[data-figure='pending']"));
        await Browser.ShootAsync(page, "03-withdrawals");
        await page.SetViewportSizeAsync(390, 844);
        await Browser.ShootAsync(page, "10-withdrawals-phone");
        await page.SetViewportSizeAsync(1280, 900);
        // Row numbers follow the order of the requests: kept withdrew first and is w-farm-1,
        // refused is w-farm-2.
        await page.ClickAsync("#w-farm-1 button[value=approve]");
        Assert.Contains("was approved", await page.TextContentAsync(".note"));
        await page.FillAsync("#w-farm-2 input[name=reason]", "twelve accounts on one phone");
        await page.ClickAsync("#w-farm-2 button[value=refuse]");
        Assert.Contains("was refused", await page.TextContentAsync(".note"));
        Assert.Equal("0", await page.TextContentAsync("[data-figure='pending']"));
        await Browser.ShootAsync(page, "04-withdrawals-decided");

        // what the players' games now read
        Assert.Equal(1, (await Players.HistoryAsync(kept))[0]["status"].Long());
        var entry = (await Players.HistoryAsync(refused))[0];
        Assert.Equal(2, entry["status"].Long());
        Assert.Equal("twelve accounts on one phone", (string)entry["reason"]);
        Assert.Equal(refusedBefore + 3000, await Players.BalanceAsync(refused));

        // a form sent without its anti-forgery token is refused and blocks nobody
        await page.GotoAsync(root + "/console/players?q=" + kept.Udid);
        await Browser.ShootAsync(page, "05-player-search");
        await page.ClickAsync("main table a");
        // The forged submit leaves this page, so its address is kept to come back for a form that
        // still has its token.
        string playerPage = page.Url;
        await page.FillAsync(".block input[name=reason]", "forged");
        // Only the hidden token field is taken out. The reason stays filled in, so the missing
        // token is what the server has to object to.
        await page.EvaluateAsync("document.querySelector('.block input[name=_form]').remove()");
        await page.ClickAsync(".block button[type=submit]");
        Assert.Contains("anti-forgery token", await page.TextContentAsync("main"));
        Assert.Equal("0", (await kept.PostAsync("land/info")).Code());

        await page.GotoAsync(playerPage);
        await page.FillAsync(".block input[name=reason]", "withdrawals from a farm of accounts");
        await page.ClickAsync(".block button[type=submit]");
        Assert.Contains("is blocked", await page.TextContentAsync(".note"));
        await Browser.ShootAsync(page, "06-player-blocked");
        // The same request answered 0 before the block, so the changed code shows that the block
        // reaches a player who is already logged in.
        Assert.Equal(ResultCodes.AccountBlocked.ToString(), (await kept.PostAsync("land/info")).Code());

        await page.ClickAsync("nav >> text=Cheat signals");
        Assert.Equal("2", await page.TextContentAsync("[data-figure='ring:Vireo19_one-phone']"));
        await Browser.ShootAsync(page, "07-cheat-signals");
        await page.ClickAsync("nav >> text=Audit log");
        Assert.Contains("account blocked", await page.TextContentAsync("main"));
        await Browser.ShootAsync(page, "08-audit");

        await page.SetViewportSizeAsync(390, 844);
        await page.ClickAsync("nav >> text=Economy");
        await Browser.ShootAsync(page, "09-economy-phone");
    }
}
