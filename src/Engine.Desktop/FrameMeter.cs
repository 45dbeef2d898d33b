using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.Desktop;

/// <summary>
/// For the window benchmark: after some settling frames, measures a run of shown frames (CPU time of the whole
/// process, wall time) and what the renderer drew in them, writes a report and asks the game to end. The report
/// lists every quad and glyph of the last frame, so a bare raylib loop can draw the same and serve as the floor.
/// </summary>
public sealed class FrameMeter
{
    private readonly string reportPath;
    private readonly int settleFrames;
    private readonly int frames;
    private readonly Process process = Process.GetCurrentProcess();
    private readonly Stopwatch wall = new();
    private TimeSpan cpuStart;
    private int seen;
    private long quads, glyphs, batches;

    private FrameMeter(string reportPath, int settleFrames, int frames)
    {
        this.reportPath = reportPath;
        this.settleFrames = settleFrames;
        this.frames = frames;
    }

    /// <summary>The running measurement, if any.</summary>
    public static FrameMeter Active { get; private set; }

    /// <summary>Starts measuring in the window: settleFrames frames from now, for the given number of frames.</summary>
    public static void Start(string reportPath, int settleFrames = 60, int frames = 300)
    {
        Active = new FrameMeter(Path.GetFullPath(reportPath), Math.Max(0, settleFrames), Math.Max(1, frames));
    }

    /// <summary>Whether the renderer should list what it draws in the coming frame (the last measured one).</summary>
    internal bool WantsItems => seen == settleFrames + frames - 1;

    /// <summary>Called once a frame has been shown, with what the renderer drew in it.</summary>
    internal void FrameShown(RaylibRenderer renderer)
    {
        seen++;
        if (seen == settleFrames)
        {
            process.Refresh();
            cpuStart = process.TotalProcessorTime;
            wall.Restart();
            return;
        }
        if (seen <= settleFrames) return;
        var stats = renderer.Stats;
        quads += stats.Quads;
        glyphs += stats.Glyphs;
        batches += stats.Batches;
        if (seen < settleFrames + frames) return;

        process.Refresh();
        var cpu = process.TotalProcessorTime - cpuStart;
        var seconds = wall.Elapsed.TotalSeconds;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"frames {frames}\n");
        sb.Append(inv, $"seconds {seconds:F3}\n");
        sb.Append(inv, $"cpu_ms_per_frame {cpu.TotalMilliseconds / frames:F3}\n");
        sb.Append(inv, $"fps {frames / seconds:F2}\n");
        sb.Append(inv, $"quads_per_frame {(double)quads / frames:F1}\n");
        sb.Append(inv, $"glyphs_per_frame {(double)glyphs / frames:F1}\n");
        sb.Append(inv, $"batches_per_frame {(double)batches / frames:F1}\n");
        foreach (var item in renderer.Items)
        {
            if (item.Codepoint == 0) sb.Append(inv, $"quad {item.X:F1} {item.Y:F1} {item.W:F1} {item.H:F1}\n");
            else sb.Append(inv, $"glyph {item.Codepoint} {item.X:F1} {item.Y:F1} {item.H:F1}\n");
        }
        var tmp = reportPath + ".tmp";
        File.WriteAllText(tmp, sb.ToString());
        File.Move(tmp, reportPath, true);
        Active = null;
        Application.Quit();
    }
}
