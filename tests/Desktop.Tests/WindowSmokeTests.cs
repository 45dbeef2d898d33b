using System.Diagnostics;
using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using FarmGame.Shell;
using FarmGame.UI;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>Runs the game in screenshot mode and looks at the picture: drawn, and showing the title.</summary>
public class WindowSmokeTests : IDisposable
{
    private const int W = 540, H = 960;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farmgame-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowSmokeFact]
    public void TheGameWindowShowsTheFarmScreenWithItsTitle()
    {
        // FARMGAME_SMOKE_SHOT keeps the picture for a person to look at.
        var png = Environment.GetEnvironmentVariable("FARMGAME_SMOKE_SHOT") is { Length: > 0 } keep ? Path.GetFullPath(keep) : Path.Combine(dir, "farm.png");
        var (code, output) = RunGame("--screenshot", png, "--frames", "30", "--size", $"{W}x{H}");
        Assert.True(code == 0, $"The game ended with {code}:\n{output}");
        Assert.True(File.Exists(png), "No screenshot written:\n" + output);

        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((W, H), (img.Width, img.Height));
        var colours = new HashSet<int>();
        for (var i = 0; i < img.Data.Length; i += 4) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count >= 8, $"Only {colours.Count} colours: the screen looks blank");

        // The loading cover: the title in white on its wooden board.
        var (x0, y0, x1, y1) = TitleArea();
        var sky = Palette.Sky;
        var titleColour = Color.white;
        var board = Palette.Wood;
        int textPixels = 0, boardPixels = 0, minX = int.MaxValue, maxX = -1;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                if (Near(img, x, y, titleColour)) { textPixels++; minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
                else if (Near(img, x, y, board)) boardPixels++;
            }
        var area = (x1 - x0) * (y1 - y0);
        Assert.True(textPixels > area / 50, $"Only {textPixels} of {area} pixels in the title's area have the title's colour");
        Assert.True(boardPixels > area / 3, $"The board shows through only {boardPixels} of {area} pixels around the title");
        // Four CJK glyphs at 120 units are about 480 units wide; the font's "?" stand-ins would be half that.
        var expected = 4 * 120 * W / 1080f;
        Assert.True(maxX - minX > expected * 0.75f, $"The title is {maxX - minX}px wide, expected about {expected:F0}px");

        // Above the title there is only sky.
        var top = 0;
        for (var y = 2; y < 20; y++)
            for (var x = 0; x < W; x++)
                if (Near(img, x, y, sky)) top++;
        Assert.True(top > 18 * W * 0.95, "The top of the screen is not sky");
    }

    [WindowSmokeFact]
    public void TheGameEndsOnSigtermWithinASecondOrTwoAndItsSettingsWritten()
    {
        var settings = Path.Combine(dir, "data", "settings.json");
        using var p = StartGame(new() { ["FARMGAME_DEBUG_SCREEN"] = "farm" }, "--size", $"{W}x{H}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // logged in (the token is stored) and playing
            var deadline = DateTime.UtcNow.AddSeconds(90);
            while (!Contains(settings, "LoginAuthorization") && !p.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(100);
            Assert.False(p.HasExited, "The game ended by itself");
            Assert.True(Contains(settings, "LoginAuthorization"), "The game did not log in within 90 s");
            Thread.Sleep(1000);

            var sent = Stopwatch.StartNew();
            Assert.Equal(0, kill(p.Id, 15));
            var ended = p.WaitForExit(10_000);
            sent.Stop();
            Assert.True(ended, "The game was still running 10 s after SIGTERM");
            p.WaitForExit();
            var output = stdout.Result + stderr.Result;
            Assert.True(p.ExitCode == 0, $"The game ended with {p.ExitCode}:\n{output}");
            Assert.True(sent.Elapsed < TimeSpan.FromSeconds(2), $"The game took {sent.Elapsed.TotalSeconds:0.00} s to end");
            Assert.Contains("SIGTERM, closing", output);
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(settings));
            Assert.True(json.RootElement.GetProperty("values").TryGetProperty("LoginAuthorization", out _));
            Assert.False(File.Exists(settings + ".tmp"));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    private static bool Contains(string file, string text)
    {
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
        var title = canvas.transform.GetComponentsInChildren<Engine.UI.Text>(true).FirstOrDefault(t => t.text == "九畦红田")?.gameObject;
        Assert.NotNull(title);
        var (x, y, w, h) = new CanvasFit(W, H).ToScreen(title.transform.GetWorldRect());
        return ((int)x, (int)y, (int)(x + w), (int)(y + h));
    }

    private static bool Near(ImageResult img, int x, int y, Color c)
    {
        var i = (y * img.Width + x) * 4;
        return Math.Abs(img.Data[i] - c.r * 255) < 24 && Math.Abs(img.Data[i + 1] - c.g * 255) < 24 && Math.Abs(img.Data[i + 2] - c.b * 255) < 24;
    }

    private Process StartGame(Dictionary<string, string> environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "FarmGame.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["FARMGAME_DATA_DIR"] = Path.Combine(dir, "data");
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    private (int code, string output) RunGame(params string[] args)
    {
        using var p = StartGame(new(), args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "The game did not end within two minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
