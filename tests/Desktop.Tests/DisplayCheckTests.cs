/*
 * Starts the built FarmGame.dll in a child dotnet process whose display variables are controlled,
 * then judges its exit code, stdout and stderr. RunGame does the starting and collecting for both
 * tests, with null standing for no DISPLAY at all. The game's data and any screenshot go under a
 * temporary directory made in the constructor and deleted in Dispose.
 */
using System.Diagnostics;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The game started where no window can open: it says so in one line and ends with its own code.</summary>
public class DisplayCheckTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farmgame-display-" + Guid.NewGuid().ToString("N"));

    public DisplayCheckTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A display number no X server listens on here.</summary>
    private static string UnusedDisplay()
    {
        // A local X server n has a socket and a lock file under these names, so the first number
        // from 4711 up with neither is taken as free.
        for (var n = 4711; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
    }

    private (int code, string stdout, string stderr) RunGame(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FarmGame.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["FARMGAME_DATA_DIR"] = Path.Combine(dir, "data");
        // The child's environment starts as a copy of this process's, so a desktop session's
        // variables have to be removed explicitly or the game could still find a display.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both pipes are drained before the wait: a child that fills an unread pipe blocks on its
        // write and would not exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, stdout.Result, "still running after 60 s\n" + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [LinuxFact]
    public void WithoutADisplayEveryModeSaysSoInOneLineAndEndsWithItsOwnCode()
    {
        var png = Path.Combine(dir, "shot.png");
        var unused = UnusedDisplay();
        foreach (var (display, args, named) in new[]
        {
            ((string)null, Array.Empty<string>(), "DISPLAY is not set"),
            (null, new[] { "--screenshot", png }, "DISPLAY is not set"),
            (unused, new[] { "--size", "300x400" }, "DISPLAY=" + unused),
        })
        {
            var (code, stdout, stderr) = RunGame(display, args);
            var output = $"DISPLAY={display} {string.Join(" ", args)}\nstdout:\n{stdout}\nstderr:\n{stderr}";
            Assert.True(code == ExitCodes.NoDisplay, $"expected exit code {ExitCodes.NoDisplay}, got {code}\n{output}");
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Empty entries were dropped above, so the newline ending the message does not count
            // as a second line.
            Assert.True(lines.Length == 1 && lines[0].Contains(named) && lines[0].Contains("xvfb-run"), "expected one line naming the display and Xvfb\n" + output);
            Assert.True(stdout.Length == 0, "expected nothing on stdout\n" + output);
        }
        Assert.False(File.Exists(png), "a screenshot was written without a window");
    }

    [LinuxFact]
    public void HelpNeedsNoDisplay()
    {
        // Null removes DISPLAY, so exit code 0 shows that help is answered without a window.
        var (code, stdout, stderr) = RunGame(null, "--help");
        Assert.True(code == 0, $"expected exit code 0, got {code}\n{stderr}");
        Assert.Contains("--screenshot", stdout);
        Assert.True(stderr.Length == 0, "expected nothing on stderr: " + stderr);
    }
}
