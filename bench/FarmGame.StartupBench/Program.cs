using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Start-up figures of the built game: process start to the first shown frame, and to the game entered with
// automatic login against the embedded server. Each run is a fresh process in a real window (Xvfb when there is
// no display); the game prints both times itself when FARMGAME_STARTUP_TIMES=1 and quits once entered.
//
//   dotnet build -c Release src/FarmGame && dotnet run -c Release --project bench/FarmGame.StartupBench [-- runs [game.dll]]

var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
var gameDll = args.Length > 1 ? Path.GetFullPath(args[1]) : FindGame();
var dataDir = Path.Combine(Path.GetTempPath(), "farmgame-startup-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dataDir);
Console.WriteLine($"game: {gameDll}\ndata: {dataDir}");

try
{
    // A first run on the fresh data folder logs in with WeChat (granted by the debug aid), so the measured runs
    // find a stored token and log in automatically, as a returning player does.
    var seed = Launch(gameDll, dataDir, seeding: true);
    if (seed.entered == null) throw new InvalidOperationException("the seeding run did not enter the game:\n" + seed.output);

    var firstFrames = new List<double>();
    var entries = new List<double>();
    for (var i = 0; i < runs; i++)
    {
        var (first, entered, output) = Launch(gameDll, dataDir, seeding: false);
        if (first == null || entered == null) throw new InvalidOperationException("run " + (i + 1) + " did not report both times:\n" + output);
        firstFrames.Add(first.Value);
        entries.Add(entered.Value);
        Console.WriteLine($"run {i + 1}: first frame {first:F0} ms, game entered {entered:F0} ms");
    }
    Console.WriteLine($"median of {runs}: first frame {Median(firstFrames):F0} ms (target < 1000), game entered {Median(entries):F0} ms (target < 2500)");
}
finally
{
    try { Directory.Delete(dataDir, true); } catch (IOException) { }
}

static (double? first, double? entered, string output) Launch(string gameDll, string dataDir, bool seeding)
{
    var wrap = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    var psi = new ProcessStartInfo(wrap ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    if (wrap)
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) psi.ArgumentList.Add(a);
    foreach (var a in new[] { gameDll, "--screenshot", Path.Combine(dataDir, "last.png"), "--frames", "900", "--size", "540x960" })
        psi.ArgumentList.Add(a);
    psi.Environment["FARMGAME_DATA_DIR"] = dataDir;
    psi.Environment["FARMGAME_STARTUP_TIMES"] = "1";
    if (seeding) psi.Environment["FARMGAME_DEBUG_SCREEN"] = "farm";
    else psi.Environment.Remove("FARMGAME_DEBUG_SCREEN");

    using var p = Process.Start(psi)!;
    var stderr = p.StandardError.ReadToEndAsync();
    var output = p.StandardOutput.ReadToEnd();
    if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not end"); }
    output += stderr.Result;
    return (Time(output, "first frame"), Time(output, "game entered"), output);
}

static double? Time(string output, string what)
{
    var m = Regex.Match(output, Regex.Escape(what) + @" at (\d+) ms");
    return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
}

static double Median(List<double> values)
{
    var s = values.OrderBy(v => v).ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

static string FindGame()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "src", "FarmGame", "bin", "Release", "net10.0", "FarmGame.dll");
        if (File.Exists(candidate)) return candidate;
    }
    throw new FileNotFoundException("build the game first: dotnet build -c Release src/FarmGame");
}
