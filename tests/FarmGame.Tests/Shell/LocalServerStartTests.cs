/*
 * Covers two kinds of failed start: a file that is no database is moved aside and replaced, while
 * any other failure leaves the path untouched. The first two tests call BootSceneServer.StartAsync
 * directly; the last two boot the whole game and read the notice the player gets. All work on
 * farm.db in the host's data folder, and the server and its startup state are static, so they must
 * be stopped and cleared between runs.
 */
using Engine.Core;
using FarmGame.Shell;
using FarmGame.Util;

namespace FarmGame.Tests.Shell;

/// <summary>The game's own server on a database it cannot open: what happens to the file and what the player is told.</summary>
public sealed class LocalServerStartTests : IDisposable, IClassFixture<ReferenceServer>
{
    /// <summary>
    /// A fixed pattern (3, 10, 17 and so on, wrapping at 256), so it can be compared byte for byte
    /// after the move, and its start is not SQLite's file header.
    /// </summary>
    private static readonly byte[] Garbage = Enumerable.Range(0, 8192).Select(i => (byte)(i * 7 + 3)).ToArray();

    private readonly GameHost game;
    private string Database => Path.Combine(game.DataFolder, "farm.db");

    /// <summary>
    /// Given a server, the host does not own it, so disposing the host leaves the shared one
    /// running for the other tests of the class.
    /// </summary>
    public LocalServerStartTests(ReferenceServer server) => game = new GameHost(server.Server);

    public void Dispose()
    {
        // The server goes first, because game.Dispose deletes the folder that holds its database.
        BootSceneServer.Stop();
        BuildSettings.ServerStartup = null;
        game.Dispose();
    }

    /// <summary>
    /// The wildcard also matches the -wal and -shm companions, so without a suffix they are
    /// filtered out and each saved database counts once.
    /// </summary>
    private string[] SetAsideFiles(string suffix = "") =>
        Directory.GetFiles(game.DataFolder, "farm.db.corrupt-*" + suffix).Where(f => suffix != "" || !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();

    [Fact]
    public async Task A_file_that_is_no_database_is_kept_aside_with_its_journal_and_the_server_starts_on_a_new_one()
    {
        // Reversed, so a mix-up of the database and its journal would be noticed.
        var wal = Garbage.Reverse().ToArray();
        // The second round shows that a new file set aside does not overwrite the earlier one.
        for (var round = 1; round <= 2; round++)
        {
            File.WriteAllBytes(Database, Garbage);
            File.WriteAllBytes(Database + "-wal", wal);
            string told = null;
            // The server is disposed as soon as this one assertion is done, before the files are
            // read below.
            await using (var server = await BootSceneServer.StartAsync(Database, aside => told = aside))
                Assert.NotNull(server.FarmBaseAddress);

            Assert.Equal(round, SetAsideFiles().Length);
            Assert.Contains(told, SetAsideFiles());
            Assert.Equal(Garbage, File.ReadAllBytes(told));
            Assert.Equal(wal, File.ReadAllBytes(told + "-wal"));
            Assert.NotEqual(Garbage, File.ReadAllBytes(Database).Take(Garbage.Length));
        }
    }

    [Fact]
    public async Task Any_other_failure_leaves_the_file_where_it_is()
    {
        // a folder in the file's place: SQLite cannot open it, but it is no damaged database either
        Directory.CreateDirectory(Database);
        // The content shows whether the folder was really left alone or was removed and made anew.
        File.WriteAllText(Path.Combine(Database, "keep.txt"), "mine");
        var told = false;
        await Assert.ThrowsAnyAsync<Exception>(() => BootSceneServer.StartAsync(Database, _ => told = true));
        Assert.False(told, "nothing was set aside");
        Assert.Empty(SetAsideFiles());
        Assert.Equal("mine", File.ReadAllText(Path.Combine(Database, "keep.txt")));
    }

    /// <summary>Boots the game with no server address, so it starts its own on the host's data folder.</summary>
    private void BootOnOwnServer()
    {
        // Boot loads fresh settings and fills in the shared server's addresses, so they can be
        // blanked only afterwards, and before Expect runs the first frames.
        game.Boot();
        BuildSettings.Current.FarmServerUrl = "";
        BuildSettings.Current.AdminServerUrl = "";
        BuildSettings.Current.GameApiServerUrl = "";
    }

    private static LocalServerNotice Notice => LocalServerNotice.instance;

    [Fact]
    public void The_player_is_told_the_save_was_kept_aside_and_a_new_one_made_and_plays_on()
    {
        // a played game whose save then became unreadable: the stored login belongs to the old save
        BootOnOwnServer();
        game.LoginWithWeChat();
        // The game and then its server are closed before the file is overwritten, so neither still
        // works on it. The login survives because both boots use the host's same preferences file.
        game.Shutdown();
        BootSceneServer.Stop();
        BuildSettings.ServerStartup = null;
        File.WriteAllBytes(Database, Garbage);
        // File.Delete does nothing when the file is missing, so it does not matter whether the
        // server left a journal.
        File.Delete(Database + "-wal");
        File.Delete(Database + "-shm");

        BootOnOwnServer();
        game.Expect(() => Notice != null && Notice.IsShown, "the notice");

        // Exactly one file: the journals were deleted above, and the helper would not count them
        // anyway.
        var aside = Assert.Single(SetAsideFiles());
        Assert.Equal(Garbage, File.ReadAllBytes(aside));
        Assert.Equal(LocalServerNotice.SetAsideTitle, Notice.titleTxt.text);
        Assert.Equal(LocalServerNotice.SetAsideText(aside), Notice.descTxt.text);
        Assert.Contains(aside, Notice.descTxt.text);
        Assert.Equal(LocalServerNotice.SetAsideButton, Notice.buttonTxt.text);

        Notice.button.Click();
        Assert.False(Notice.IsShown, "the button closes the notice");
        // as on a first start: the old save's login would be refused by the new one
        game.LoginWithWeChat();
        Assert.False(game.Relogin.IsPanelShown, "no relogin panel on the way");
        // The last request went to the game's own server, not to the shared one that Boot had set.
        Assert.StartsWith(BootSceneServer.Server.FarmBaseAddress, game.Transport.Urls[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_server_the_player_is_told_where_the_save_is_and_what_to_do_and_can_close_the_game()
    {
        Directory.CreateDirectory(Database);
        BootOnOwnServer();
        game.Expect(() => Notice != null && Notice.IsShown, "the notice");

        Assert.Equal(LocalServerNotice.NotStartedTitle, Notice.titleTxt.text);
        // the reason is SQLite's own words
        var around = LocalServerNotice.NotStartedText(Database, "\u0001").Split('\u0001');
        // The notice text was built with a marker character in place of the reason and split
        // there, so the parts before and after are compared while the reason itself stays open.
        Assert.StartsWith(around[0], Notice.descTxt.text, StringComparison.Ordinal);
        Assert.EndsWith(around[1], Notice.descTxt.text, StringComparison.Ordinal);
        Assert.Contains(Database, Notice.descTxt.text);
        Assert.Equal(LocalServerNotice.NotStartedButton, Notice.buttonTxt.text);
        Assert.True(Directory.Exists(Database), "the save stays where it is");
        Assert.Empty(SetAsideFiles());

        // Checked before the click, so that the request to quit can be put down to the button.
        Assert.False(Application.QuitRequested);
        Notice.button.Click();
        Assert.True(Application.QuitRequested, "the button ends the game");
    }
}
