using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The floor of the window benchmarks: a bare Raylib-cs program, no engine, no game.
//
//   BareRaylib first-frame
//       opens a 540 x 960 window, draws one frame, prints "first frame at N ms" (from process start) and ends.
//   BareRaylib replay report.txt font.ttf
//       draws, every frame at 30 fps, the quads and glyphs a game frame drew (the "quad" and "glyph" lines of a
//       frame meter's report): the quads from one texture, the glyphs from the font with raylib's own text call.
//       After 60 settling frames it measures 300 and prints "cpu_ms_per_frame X" and "fps Y".
//   BareRaylib idle [seconds]
//       a bare window's idle loop: every frame at 30 fps, 300 rounded rectangles and 100 texts (raylib's shapes
//       and its default font). After `seconds` (20) it prints "rss_kb N" (resident memory then) and "cpu_percent X"
//       (CPU time of the process over the last 10 s, in per cent of one core) and ends.

var inv = CultureInfo.InvariantCulture;
var mode = args.Length > 0 ? args[0] : "first-frame";
RL.SetTraceLogLevel(TraceLogLevel.Warning);

if (mode == "first-frame")
{
    RL.InitWindow(540, 960, "floor");
    RL.BeginDrawing();
    RL.ClearBackground(new Color(143, 211, 244, 255));
    RL.DrawRectangle(40, 40, 200, 120, new Color(200, 132, 60, 255));
    RL.EndDrawing();
    var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    Console.WriteLine("first frame at " + ms.ToString("F0", inv) + " ms");
    RL.CloseWindow();
    return 0;
}

if (mode == "idle")
{
    var seconds = args.Length > 1 ? double.Parse(args[1], inv) : 20;
    RL.InitWindow(540, 960, "floor");
    RL.SetTargetFPS(30);
    var me = Process.GetCurrentProcess();
    var since = Stopwatch.StartNew();
    TimeSpan cpuAt = default;
    var measuring = false;
    var labels = Enumerable.Range(0, 100).Select(i => "label " + (i * 37 % 1000).ToString(inv)).ToArray();
    while (!RL.WindowShouldClose() && since.Elapsed.TotalSeconds < seconds)
    {
        if (!measuring && since.Elapsed.TotalSeconds >= seconds - 10)
        {
            me.Refresh();
            cpuAt = me.TotalProcessorTime;
            measuring = true;
            since.Restart();
            seconds = 10;
        }
        RL.BeginDrawing();
        RL.ClearBackground(new Color(143, 211, 244, 255));
        // a screen of panels: 15 x 20 cells over the window, each a rounded panel of its own colour
        for (var i = 0; i < 300; i++)
        {
            int col = i % 15, row = i / 15;
            var c = new Color((byte)(60 + col * 12), (byte)(90 + row * 7), (byte)(200 - col * 9), (byte)255);
            RL.DrawRectangleRounded(new Rectangle(col * 36 + 2, row * 48 + 2, 32, 44), 0.3f, 8, c);
        }
        for (var i = 0; i < 100; i++) RL.DrawText(labels[i], 8 + i % 5 * 106, 12 + i / 5 * 48, 20, Color.Black);
        RL.EndDrawing();
    }
    me.Refresh();
    var busy = me.TotalProcessorTime - cpuAt;
    Console.WriteLine("rss_kb " + (me.WorkingSet64 / 1024).ToString(inv));
    Console.WriteLine("cpu_percent " + (busy.TotalSeconds / since.Elapsed.TotalSeconds * 100).ToString("F1", inv));
    RL.CloseWindow();
    return 0;
}

if (mode != "replay" || args.Length < 3)
{
    Console.Error.WriteLine("usage: BareRaylib first-frame | replay report.txt font.ttf | idle [seconds]");
    return 2;
}

var quads = new List<Rectangle>();
var glyphs = new List<(int cp, Vector2 at, float size)>();
foreach (var line in File.ReadLines(args[1]))
{
    var f = line.Split(' ');
    if (f[0] == "quad")
        quads.Add(new Rectangle(float.Parse(f[1], inv), float.Parse(f[2], inv), float.Parse(f[3], inv), float.Parse(f[4], inv)));
    else if (f[0] == "glyph")
        glyphs.Add((int.Parse(f[1], inv), new Vector2(float.Parse(f[2], inv), float.Parse(f[3], inv)), float.Parse(f[4], inv)));
}

RL.InitWindow(540, 960, "floor");
RL.SetTargetFPS(30);
var codepoints = glyphs.Select(g => g.cp).Append('?').Distinct().ToArray();
var font = RL.LoadFontEx(args[2], 72, codepoints, codepoints.Length);
var image = RL.GenImageGradientRadial(64, 64, 0.5f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
var texture = RL.LoadTextureFromImage(image);
RL.UnloadImage(image);
var src = new Rectangle(0, 0, 64, 64);

var process = Process.GetCurrentProcess();
var wall = new Stopwatch();
TimeSpan cpuStart = default;
const int Settle = 60, Frames = 300;
for (var frame = 0; frame < Settle + Frames && !RL.WindowShouldClose(); frame++)
{
    if (frame == Settle)
    {
        process.Refresh();
        cpuStart = process.TotalProcessorTime;
        wall.Restart();
    }
    RL.BeginDrawing();
    RL.ClearBackground(Color.Black);
    foreach (var q in quads) RL.DrawTexturePro(texture, src, q, Vector2.Zero, 0, Color.White);
    foreach (var (cp, at, size) in glyphs) RL.DrawTextCodepoint(font, cp, at, size, Color.White);
    RL.EndDrawing();
}
process.Refresh();
var cpu = process.TotalProcessorTime - cpuStart;
Console.WriteLine("cpu_ms_per_frame " + (cpu.TotalMilliseconds / Frames).ToString("F3", inv));
Console.WriteLine("fps " + (Frames / wall.Elapsed.TotalSeconds).ToString("F2", inv));
Console.WriteLine($"quads {quads.Count} glyphs {glyphs.Count}");
RL.UnloadTexture(texture);
RL.UnloadFont(font);
RL.CloseWindow();
return 0;
