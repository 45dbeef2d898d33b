using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using static BenchSupport.BuiltGame;

// The idle figures of the built game in a real window, each beside its floor measured in the same run:
//
//   memory       resident memory of the game 20 s after its start (a returning player idling on the farm),
//                against a bare Raylib-cs window 20 s after its start (bench/BareRaylib idle);
//   idle CPU     CPU time of the game's process per second of the 10 s after that, in per cent of one core,
//                against the bare window's loop drawing 300 rounded rectangles and 100 texts a frame at 30 fps;
//   hidden CPU   the same while the window is minimised (target: at most 5 % of one core), and how long after
//                it is shown again the next frame is drawn.
//
// Both programs are published as shipped (Release, ReadyToRun for this machine). Each run is a fresh process.
// Minimising needs a window manager: the bench runs on its own Xvfb display with openbox (apt-get install xvfb
// openbox xdotool) and minimises the window with xdotool. Linux only (it reads /proc).
//
//   dotnet run -c Release --project bench/FarmGame.IdleBench [-- runs]

var inv = CultureInfo.InvariantCulture;
var runs = args.Length > 0 ? int.Parse(args[0], inv) : 5;
var work = Path.Combine(Path.GetTempPath(), "farmgame-idle-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(work);
var gameDll = Publish("src/FarmGame/FarmGame.csproj", "FarmGame.dll", Path.Combine(work, "game"));
var floorDll = Publish("bench/BareRaylib/BareRaylib.csproj", "BareRaylib.dll", Path.Combine(work, "floor"));
var display = ":" + (90 + Environment.ProcessId % 100).ToString(inv);
using var xvfb = Start("Xvfb", new[] { display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" });
Thread.Sleep(1000);
Process wm = null;

try
{
    wm = Start("openbox", Array.Empty<string>(), ("DISPLAY", display));
    Thread.Sleep(1000);
    Console.WriteLine($"game:  {gameDll}\nfloor: {floorDll}\ndisplay {display} with openbox");

    var seedDir = Path.Combine(work, "seed");
    Directory.CreateDirectory(seedDir);
    // a first run logs in with WeChat (granted by the debug aid), so the measured runs log in as a returning player
    var seed = RunToEnd(gameDll, seedDir, ("FARMGAME_STARTUP_TIMES", "1"), ("FARMGAME_DEBUG_SCREEN", "farm"));
    if (!seed.Contains("game entered")) throw new InvalidOperationException("the seeding run did not enter the game:\n" + seed);

    var rows = new List<(double rss, double floorRss, double cpu, double floorCpu, double hidden, double redraw)>();
    for (var i = 0; i < runs; i++)
    {
        var floor = Values(RunToEnd(floorDll, work, ("", ""), ("", ""), "idle", "20"));
        var data = Path.Combine(work, "run" + i);
        CopyDir(seedDir, data);
        var (rss, cpu, hidden, redraw) = MeasureGame(gameDll, data);
        rows.Add((rss, floor["rss_kb"] / 1024, cpu, floor["cpu_percent"], hidden, redraw));
        Console.WriteLine($"run {i + 1}: memory {rss:F0} MB (floor {floor["rss_kb"] / 1024:F0} MB, {rss / (floor["rss_kb"] / 1024):F2} x), " +
            $"idle CPU {cpu:F1} % (floor {floor["cpu_percent"]:F1} %, {cpu / floor["cpu_percent"]:F2} x), " +
            $"minimised {hidden:F1} % of a core, drawn again {redraw:F0} ms after shown; load {File.ReadAllText("/proc/loadavg").Trim()}");
    }
    Console.WriteLine();
    Console.WriteLine($"medians of {runs} runs (a ratio: the median of the runs' ratios):");
    Console.WriteLine($"  memory      ours {Median(rows.Select(r => r.rss)):F0} MB, floor {Median(rows.Select(r => r.floorRss)):F0} MB, ratio {Median(rows.Select(r => r.rss / r.floorRss)):F2} (target <= 1.6)");
    Console.WriteLine($"  idle CPU    ours {Median(rows.Select(r => r.cpu)):F1} %, floor {Median(rows.Select(r => r.floorCpu)):F1} %, ratio {Median(rows.Select(r => r.cpu / r.floorCpu)):F2} (target <= 1.3)");
    if (rows.Any(r => !double.IsNaN(r.hidden)))
        Console.WriteLine($"  minimised   {Median(rows.Where(r => !double.IsNaN(r.hidden)).Select(r => r.hidden)):F1} % of one core (target <= 5), drawn again {Median(rows.Where(r => !double.IsNaN(r.hidden)).Select(r => r.redraw)):F0} ms after shown");
}
finally
{
    // the display's processes hold the bench lock they were started under: they must not outlive the bench, also
    // when it fails
    if (wm != null) Stop(wm);
    Stop(xvfb);
    wm?.Dispose();
    try { Directory.Delete(work, true); } catch (IOException) { }
}

(double rssMb, double cpuPercent, double hiddenPercent, double redrawMs) MeasureGame(string dll, string data)
{
    var psi = Psi(dll, data, ("FARMGAME_STARTUP_TIMES", "stay"));
    foreach (var a in new[] { "--size", "540x960" }) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    var lines = new List<string>();
    p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
    p.ErrorDataReceived += (_, e) => { };
    p.BeginOutputReadLine();
    p.BeginErrorReadLine();
    try
    {
        var start = p.StartTime;
        WaitUntil(() => (DateTime.Now - start).TotalSeconds >= 20, 60);
        var rss = Rss(p.Id) / 1024.0;
        var cpu = CpuPercent(p, 10);
        if (!Has(lines, "game entered")) throw new InvalidOperationException("the game did not enter:\n" + string.Join("\n", lines));

        var window = Capture("xdotool", "search", "--sync", "--pid", p.Id.ToString(inv)).Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        Capture("xdotool", "windowminimize", "--sync", window);
        if (!WaitUntil(() => Has(lines, "window hidden"), 5))
        {
            // the window manager iconified the window, but the window library did not tell the game
            Console.WriteLine("  (the game was not told it was minimised; no figure for the minimised window)");
            return (rss, cpu, double.NaN, double.NaN);
        }
        Thread.Sleep(2000);
        var hidden = CpuPercent(p, 10);
        Capture("xdotool", "windowactivate", "--sync", window);
        if (!WaitUntil(() => Has(lines, "drawn again"), 10)) throw new TimeoutException("the window was shown again but not drawn");
        var redraw = Ms(lines, "drawn again") - Ms(lines, "window shown");
        return (rss, cpu, hidden, redraw);
    }
    finally
    {
        if (!p.HasExited) p.Kill(true);
        p.WaitForExit();
    }
}

static bool Has(List<string> lines, string what) { lock (lines) return lines.Any(l => l.StartsWith(what + " at", StringComparison.Ordinal)); }

static double Ms(List<string> lines, string what)
{
    lock (lines)
    {
        var m = lines.Select(l => Regex.Match(l, "^" + Regex.Escape(what) + @" at (\d+) ms")).Last(x => x.Success);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}

static bool WaitUntil(Func<bool> done, double seconds)
{
    var until = DateTime.Now.AddSeconds(seconds);
    while (!done())
    {
        if (DateTime.Now > until) return false;
        Thread.Sleep(50);
    }
    return true;
}

static long Rss(int pid)
{
    foreach (var l in File.ReadLines($"/proc/{pid}/status"))
        if (l.StartsWith("VmRSS:", StringComparison.Ordinal)) return long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    throw new InvalidOperationException("no VmRSS");
}

// CPU time of the process (all its threads) over a stretch of wall time, in per cent of one core
static double CpuPercent(Process p, double seconds)
{
    p.Refresh();
    var cpu0 = p.TotalProcessorTime;
    var wall = Stopwatch.StartNew();
    Thread.Sleep(TimeSpan.FromSeconds(seconds));
    p.Refresh();
    return (p.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds * 100;
}

ProcessStartInfo Psi(string dll, string dataDir, params (string, string)[] env)
{
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    psi.ArgumentList.Add(dll);
    psi.Environment["DISPLAY"] = display;
    psi.Environment["FARMGAME_DATA_DIR"] = dataDir;
    psi.Environment.Remove("FARMGAME_DEBUG_SCREEN");
    psi.Environment.Remove("FARMGAME_SHOW");
    foreach (var (k, v) in env)
        if (k.Length > 0) psi.Environment[k] = v;
    return psi;
}

string RunToEnd(string dll, string dataDir, (string, string) env1, (string, string) env2, params string[] extra)
{
    var psi = Psi(dll, dataDir, env1, env2);
    if (extra.Length > 0) foreach (var a in extra) psi.ArgumentList.Add(a);
    else foreach (var a in new[] { "--size", "540x960" }) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    var stderr = p.StandardError.ReadToEndAsync();
    var output = p.StandardOutput.ReadToEnd();
    if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException(dll + " did not end"); }
    return output + stderr.Result;
}

string Capture(string file, params string[] arguments)
{
    var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in arguments) psi.ArgumentList.Add(a);
    psi.Environment["DISPLAY"] = display;
    using var p = Process.Start(psi)!;
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', arguments)} failed: {p.StandardError.ReadToEnd()}");
    return output;
}

static void Stop(Process p)
{
    try
    {
        if (!p.HasExited) p.Kill(true);
        p.WaitForExit(5000);
    }
    catch (InvalidOperationException) { }
}

static Process Start(string file, string[] arguments, params (string, string)[] env)
{
    var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in arguments) psi.ArgumentList.Add(a);
    foreach (var (k, v) in env) psi.Environment[k] = v;
    var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + file);
    p.OutputDataReceived += (_, _) => { };
    p.ErrorDataReceived += (_, _) => { };
    p.BeginOutputReadLine();
    p.BeginErrorReadLine();
    AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { } };
    return p;
}

static void CopyDir(string from, string to)
{
    Directory.CreateDirectory(to);
    foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
}
