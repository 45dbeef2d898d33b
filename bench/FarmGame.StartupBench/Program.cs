using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using static BenchSupport.BuiltGame;

// The window figures of the built game, each beside its floor measured in the same run on the same machine:
//
//   first frame    process start to the first shown frame of the game (the loading cover), against a bare
//                  Raylib-cs program that opens a 540 x 960 window and draws one frame (bench/BareRaylib);
//   game entered   process start to the game entered by a returning player (automatic login against the
//                  embedded server), against the first frame plus the loading bar's designed 6 s;
//   CPU per frame  CPU time of the whole process per frame while the farm idles in the window at 30 fps,
//                  against a bare Raylib-cs loop drawing the same quads and glyphs the game drew (the game's
//                  frame meter lists them; BareRaylib replays them).
//
// Both are measured as shipped: published for this machine (dotnet publish -c Release -r <rid>), their code
// compiled ahead (ReadyToRun); the bench publishes them into a temporary folder first. Each run is a fresh process
// in a real window (Xvfb when there is no display). Medians of the runs are printed.
//
//   dotnet run -c Release --project bench/FarmGame.StartupBench [-- runs]

var inv = CultureInfo.InvariantCulture;
var runs = args.Length > 0 ? int.Parse(args[0], inv) : 5;
var dataDir = Path.Combine(Path.GetTempPath(), "farmgame-startup-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dataDir);
var gameDll = Publish("src/FarmGame/FarmGame.csproj", "FarmGame.dll", Path.Combine(dataDir, "game"));
var floorDll = Publish("bench/BareRaylib/BareRaylib.csproj", "BareRaylib.dll", Path.Combine(dataDir, "floor"));
var fontPath = Path.Combine(Path.GetDirectoryName(gameDll)!, "Assets", "Fonts", "GameFont.ttf");
Console.WriteLine($"game:  {gameDll}\nfloor: {floorDll}\ndata:  {dataDir}");

try
{
    // A first run on the fresh data folder logs in with WeChat (granted by the debug aid), so the measured runs
    // find a stored token and log in automatically, as a returning player does. It also leaves the data folder
    // as a returning player's (settings, database, caches).
    var seed = Run(gameDll, dataDir, ("FARMGAME_STARTUP_TIMES", "1"), ("FARMGAME_DEBUG_SCREEN", "farm"));
    if (Time(seed, "game entered") == null) throw new InvalidOperationException("the seeding run did not enter the game:\n" + seed);

    var ours = new List<double>();
    var floors = new List<double>();
    var entries = new List<double>();
    var cpus = new List<double>();
    var cpuFloors = new List<double>();
    for (var i = 0; i < runs; i++)
    {
        var floorOut = Run(floorDll, dataDir, ("", ""), ("", ""), "first-frame");
        var floor = Time(floorOut, "first frame") ?? throw new InvalidOperationException("the floor did not report its frame:\n" + floorOut);

        var report = Path.Combine(dataDir, $"frames-{i + 1}.txt");
        var output = Run(gameDll, dataDir, ("FARMGAME_STARTUP_TIMES", "1"), ("FARMGAME_FRAME_STATS", report));
        var first = Time(output, "first frame");
        var entered = Time(output, "game entered");
        if (first == null || entered == null || !File.Exists(report))
            throw new InvalidOperationException("run " + (i + 1) + " did not report its times and frames:\n" + output);
        var game = Values(File.ReadAllText(report));

        var replay = Values(Run(floorDll, dataDir, ("", ""), ("", ""), "replay", report, fontPath));
        if (!replay.ContainsKey("cpu_ms_per_frame")) throw new InvalidOperationException("the floor replay did not report");

        floors.Add(floor);
        ours.Add(first.Value);
        entries.Add(entered.Value - first.Value);
        cpus.Add(game["cpu_ms_per_frame"]);
        cpuFloors.Add(replay["cpu_ms_per_frame"]);
        Console.WriteLine(
            $"run {i + 1}: first frame {first:F0} ms (floor {floor:F0} ms), game entered {entered:F0} ms (+{entered - first:F0} ms after the first frame), " +
            $"CPU {game["cpu_ms_per_frame"]:F2} ms/frame at {game["fps"]:F1} fps with {game["quads_per_frame"]:F0} quads, {game["glyphs_per_frame"]:F0} glyphs " +
            $"in {game["batches_per_frame"]:F0} batches (floor {replay["cpu_ms_per_frame"]:F2} ms/frame at {replay["fps"]:F1} fps)");
    }

    Console.WriteLine();
    Console.WriteLine($"medians of {runs} runs (a ratio: the median of the runs' ratios):");
    // the machine is shared: each run's ratio is taken against the floor of the same run
    var frameRatio = Median(ours.Select((o, i) => o / floors[i]).ToList());
    var cpuRatio = Median(cpus.Select((c, i) => c / cpuFloors[i]).ToList());
    Console.WriteLine($"  first frame    ours {Median(ours):F0} ms, floor {Median(floors):F0} ms, ratio {frameRatio:F2} (target <= 1.2)");
    Console.WriteLine($"  game entered   {Median(entries):F0} ms after the first frame; beyond the loading bar's designed 6 s: {Median(entries) - 6000:F0} ms (target <= 300)");
    Console.WriteLine($"  CPU per frame  ours {Median(cpus):F2} ms, floor {Median(cpuFloors):F2} ms, ratio {cpuRatio:F2} (target <= 1.2)");
}
finally
{
    try { Directory.Delete(dataDir, true); } catch (IOException) { }
}

static string Run(string dll, string dataDir, (string, string) env1, (string, string) env2, params string[] extra)
{
    var wrap = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    var psi = new ProcessStartInfo(wrap ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    if (wrap)
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) psi.ArgumentList.Add(a);
    psi.ArgumentList.Add(dll);
    if (extra.Length > 0) foreach (var a in extra) psi.ArgumentList.Add(a);
    else foreach (var a in new[] { "--size", "540x960" }) psi.ArgumentList.Add(a);
    psi.Environment["FARMGAME_DATA_DIR"] = dataDir;
    psi.Environment.Remove("FARMGAME_DEBUG_SCREEN");
    psi.Environment.Remove("FARMGAME_SHOW");
    foreach (var (k, v) in new[] { env1, env2 })
        if (k.Length > 0) psi.Environment[k] = v;

    using var p = Process.Start(psi)!;
    var stderr = p.StandardError.ReadToEndAsync();
    var output = p.StandardOutput.ReadToEnd();
    if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException(dll + " did not end"); }
    return output + stderr.Result;
}

static double? Time(string output, string what)
{
    var m = Regex.Match(output, Regex.Escape(what) + @" at (\d+) ms");
    return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
}
