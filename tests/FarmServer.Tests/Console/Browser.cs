using Microsoft.Playwright;
using Xunit;

namespace FarmServer.Tests.Console;

/// <summary>
/// The system's Chromium for the browser tests, driven by Playwright: FARM_TEST_BROWSER names it, else chromium
/// (or chromium-browser) on PATH. Playwright never downloads a browser here.
/// </summary>
public static class Browser
{
    public static string Executable { get; } = Find();

    static string Find()
    {
        string named = Environment.GetEnvironmentVariable("FARM_TEST_BROWSER");
        if (!string.IsNullOrEmpty(named))
            return File.Exists(named) ? named : null;
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (string name in new[] { "chromium", "chromium-browser" })
                if (File.Exists(Path.Combine(dir, name)))
                    return Path.Combine(dir, name);
        return null;
    }

    public static async Task<(IPlaywright, IBrowser)> LaunchAsync()
    {
        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Executable,
            Headless = true,
            // this machine reaches no outside host: nothing may try to
            Args = new[] { "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run", "--disable-gpu", "--disable-quic" },
        });
        return (playwright, browser);
    }

    /// <summary>Where screenshots of the pages go (FARM_CONSOLE_SHOTS); none are taken when it is not set.</summary>
    public static string ShotFolder { get; } = Environment.GetEnvironmentVariable("FARM_CONSOLE_SHOTS");

    public static async Task ShootAsync(IPage page, string name)
    {
        if (string.IsNullOrEmpty(ShotFolder))
            return;
        Directory.CreateDirectory(ShotFolder);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ShotFolder, name + ".png"), FullPage = true });
    }
}

/// <summary>A test in a real browser; skipped, saying so, only where no Chromium is installed.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (Browser.Executable == null)
            Skip = "no Chromium found (apt-get install chromium, or set FARM_TEST_BROWSER to its path)";
    }
}
