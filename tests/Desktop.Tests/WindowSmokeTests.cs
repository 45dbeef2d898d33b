/*
 * Plays the real game in a child process and judges it from outside, by its exit code, its output,
 * the screenshot it writes and its settings file. Three tests go through RunGame, which waits for
 * the game to end by itself; the signal test calls StartGame directly because it has to act while
 * the game is running. The places to look at in a picture come from building the same screens
 * headlessly at W x H, so the size passed to the game must match those constants.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using FarmGame.Shell;
using FarmGame.UI;
using FarmGame.CashOut;
using FarmGame.Debugging;

namespace Desktop.Tests;

/// <summary>
/// Runs the game in screenshot mode and looks at the pictures: the farm once the game is entered, the loading
/// cover with its title (which the farm's check must refuse), and a debug screen without a guessed frame count.
/// </summary>
public class WindowSmokeTests : IDisposable
{
    private const int W = 540, H = 960;
    /// <summary>
    /// A new test class instance is made for each test, so each run starts with an empty data
    /// directory and no login stored by another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farmgame-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Null when the picture shows the farm's top bar with the balance; otherwise what it shows instead.</summary>
    private static string WhyNotTheFarm(ScreenPicture picture)
    {
        // the farm's own bar, dimmed or not by the beginner guide's veil: the loading cover has sky there
        var bar = ScreenPicture.PlaceOf(W, H, c => FarmScreens.BuildHud(c), "FarmHud/TopBar");
        var balance = ScreenPicture.PlaceOf(W, H, c => FarmScreens.BuildHud(c), "FarmHud/TopBar/CoinBar");
        // The veil scales a colour's channels together, so dimmed matching accepts the bar with or
        // without it.
        var cream = picture.Share(bar, Palette.Cream, dimmed: true);
        var honey = picture.Share(balance, Palette.Honey, dimmed: true);
        // Both shares must reach 35 %: the bar's cream alone does not prove that the balance is
        // drawn.
        return cream >= 0.35f && honey >= 0.35f ? null
            : $"the top bar shows its cream in {cream:P0} of its place {bar} and the balance its honey in {honey:P0} of its {balance} (35 % each expected)";
    }

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    [WindowSmokeFact]
    public void TheGameLogsInAndItsScreenshotShowsTheFarmsTopBarWithTheBalance()
    {
        // FARMGAME_SMOKE_SHOT keeps the picture for a person to look at.
        var png = Environment.GetEnvironmentVariable("FARMGAME_SMOKE_SHOT") is { Length: > 0 } keep ? Path.GetFullPath(keep) : Shot("farm");
        // No --frames is passed, so the picture depends on the game waiting for the farm rather
        // than on a count guessed here.
        var (code, output) = RunGame(new() { [DebugScreen.Variable] = "farm" }, "--screenshot", png, "--size", $"{W}x{H}");
        Assert.True(code == 0, $"The game ended with {code}:\n{output}");
        var picture = new ScreenPicture(png);
        Assert.True((W, H) == (picture.Width, picture.Height), $"expected a {W}x{H} picture, got {picture.Width}x{picture.Height}");
        // Checked before the farm itself, so that a blank window is reported as such and not as
        // missing colours in the bar.
        Assert.True(picture.Colours() >= 8, $"Only {picture.Colours()} colours: the screen looks blank");
        var why = WhyNotTheFarm(picture);
        Assert.True(why == null, "Not the farm: " + why);
    }

    [WindowSmokeFact]
    public void TheLoadingCoverShowsItsTitleInTheShippedFontAndIsNotTakenForTheFarm()
    {
        var png = Shot("cover");
        // No debug screen is asked for and the count is fixed at 30 frames, so the picture is
        // taken while the loading cover is still up.
        var (code, output) = RunGame(new(), "--screenshot", png, "--frames", "30", "--size", $"{W}x{H}");
        Assert.True(code == 0, $"The game ended with {code}:\n{output}");
        var picture = new ScreenPicture(png);

        // the title in white on its wooden board
        var title = TitleArea();
        // Matched without dimming, since the cover has no veil over it; a grey would otherwise
        // pass as darkened white.
        var white = picture.Share(title, Color.white);
        var wood = picture.Share(title, Palette.Wood);
        Assert.True(white > 0.02f, $"Only {white:P1} of the title's area has the title's colour");
        Assert.True(wood > 0.33f, $"The board shows through only {wood:P1} of the title's area");
        // four CJK glyphs at 120 units are about 480 units wide; the font's "?" stand-ins would be half that
        var (left, right) = picture.ExtentOf(title, Color.white);
        var expected = 4 * 120 * W / 1080f;
        Assert.True(right - left > expected * 0.75f, $"The title is {right - left}px wide, expected about {expected:F0}px");
        // above the title there is only sky
        var sky = picture.Share((0, 2, W, 20), Palette.Sky);
        Assert.True(sky > 0.95f, $"The top of the screen is sky in only {sky:P0}");

        // Guards the farm test itself: if its check accepted this picture, it could pass on a game
        // stuck at loading.
        Assert.True(WhyNotTheFarm(picture) != null, "The farm's check took the loading cover for the farm");
    }

    [WindowSmokeFact]
    public void AScreenshotOfADebugScreenWithoutAFrameCountShowsThatScreen()
    {
        var png = Shot("cash");
        // Again without --frames, so the screenshot has to wait for the cash-out screen to be
        // ready.
        var (code, output) = RunGame(new() { [FarmScreensDebug.Variable] = "cash" }, "--screenshot", png, "--size", $"{W}x{H}");
        Assert.True(code == 0, $"The game ended with {code}:\n{output}");
        // the cash-out screen's balance, on its red card
        var balance = ScreenPicture.PlaceOf(W, H, c => FarmScreens.BuildPanels(c), $"{FarmScreens.PanelsRoot}/{FarmScreensCash.PanelName}/Box/Balance");
        // More than half of the card must be plain red; the balance's text takes up some of the
        // rest.
        var red = new ScreenPicture(png).Share(balance, Palette.PacketRed);
        Assert.True(red > 0.5f, $"The cash-out screen's balance card is red in only {red:P0} of its place");
    }

    [WindowSmokeFact]
    public void TheGameEndsOnSigtermWithinASecondOrTwoAndItsSettingsWritten()
    {
        var settings = Path.Combine(dir, "data", "settings.json");
        using var p = StartGame(new() { [DebugScreen.Variable] = "farm" }, "--size", $"{W}x{H}");
        // Reading starts at once so that a full pipe cannot stall the game during the long wait
        // for its login.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // logged in (the token is stored) and playing
            var deadline = DateTime.UtcNow.AddSeconds(90);
            while (!Contains(settings, "LoginAuthorization") && !p.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(100);
            // The loop above also stops when the game exits or the deadline passes, so the two
            // assertions tell a crash from a login that did not happen.
            Assert.False(p.HasExited, "The game ended by itself");
            Assert.True(Contains(settings, "LoginAuthorization"), "The game did not log in within 90 s");
            // The token can be stored before the farm is up; the extra second lets the game get
            // further into play before the signal.
            Thread.Sleep(1000);

            var sent = Stopwatch.StartNew();
            // Signal 15 is SIGTERM, and a result of 0 means it was sent. Process.Kill would not do
            // here: on Unix it sends SIGKILL, which a program cannot handle, so no orderly ending
            // could be seen.
            Assert.Equal(0, kill(p.Id, 15));
            var ended = p.WaitForExit(10_000);
            sent.Stop();
            Assert.True(ended, "The game was still running 10 s after SIGTERM");
            p.WaitForExit();
            var output = stdout.Result + stderr.Result;
            Assert.True(p.ExitCode == 0, $"The game ended with {p.ExitCode}:\n{output}");
            // The wait above allows 10 s so that a slow ending is reported with its measured time;
            // the limit that counts is 2 s.
            Assert.True(sent.Elapsed < TimeSpan.FromSeconds(2), $"The game took {sent.Elapsed.TotalSeconds:0.00} s to end");
            Assert.Contains("SIGTERM, closing", output);
            // Parsing the whole file, finding the token in it and finding no .tmp beside it
            // together show that the ending did not cut a settings write short.
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(settings));
            Assert.True(json.RootElement.GetProperty("values").TryGetProperty("LoginAuthorization", out _));
            Assert.False(File.Exists(settings + ".tmp"));
        }
        finally
        {
            // A failed assertion can leave the game running, and it would outlive the test and
            // keep its directory in use.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    private static bool Contains(string file, string text)
    {
        // The game may be writing the file while it is polled, so a failed read counts as "not
        // there yet" and the caller tries again.
        try { return File.Exists(file) && File.ReadAllText(file).Contains(text); }
        catch (IOException) { return false; }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Where the loading cover's title is drawn in a W x H window.</summary>
    private static (int, int, int, int) TitleArea()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("MainCanvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        GameSceneLoading.Build(canvas.transform);
        // Found by its text, as no path is known here; true includes inactive objects. A changed
        // title makes this null and fails the next assertion instead of measuring a wrong place.
        var title = canvas.transform.GetComponentsInChildren<Engine.UI.Text>(true).FirstOrDefault(t => t.text == "九畦红田")?.gameObject;
        Assert.NotNull(title);
        var (x, y, w, h) = new CanvasFit(W, H).ToScreen(title.transform.GetWorldRect());
        return ((int)x, (int)y, (int)(x + w), (int)(y + h));
    }

    private Process StartGame(Dictionary<string, string> environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "FarmGame.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["FARMGAME_DATA_DIR"] = Path.Combine(dir, "data");
        // Applied after the data directory, so a caller's entry of the same name would win.
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    private (int code, string output) RunGame(Dictionary<string, string> environment, params string[] args)
    {
        using var p = StartGame(environment, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // On a timeout the result is -1, which the callers' check for exit code 0 turns into a
        // failure with this message.
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "The game did not end within two minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
