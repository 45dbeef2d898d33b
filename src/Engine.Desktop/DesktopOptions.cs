namespace Engine.Desktop;

/// <summary>Command-line choices for the window: its size, and the screenshot mode used by tests and for looking at screens.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>Frames a screenshot runs when nothing says when its screen is up.</summary>
    public const int DefaultFrames = 30;
    /// <summary>The upper bound of a screenshot that waits for its screen: a minute at 30 frames a second.</summary>
    public const int DefaultWaitFrames = 1800;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    /// <summary>When set, the host runs frames, writes the window to this PNG and ends.</summary>
    public string ScreenshotPath { get; set; }
    /// <summary>"--frames N", null when not given.</summary>
    public int? Frames { get; set; }
    /// <summary>
    /// Screenshot mode's cue, polled after each frame: the picture is taken at the first frame it answers true,
    /// with <see cref="FrameLimit"/> as the upper bound. Without it the picture is taken at the frame limit.
    /// </summary>
    public Func<bool> ScreenReady { get; set; }
    /// <summary>"--help": the caller prints its usage and ends.</summary>
    public bool Help { get; set; }
    public string Title { get; set; } = "FarmGame";
    /// <summary>The TTF the texts are drawn with; the raylib default font when missing.</summary>
    public string FontPath { get; set; }

    public bool ScreenshotMode => !string.IsNullOrEmpty(ScreenshotPath);

    public int FrameLimit => Frames ?? (ScreenReady != null ? DefaultWaitFrames : DefaultFrames);

    /// <summary>The options, one a line, for a program's usage text.</summary>
    public static readonly string OptionsHelp =
        "  --size WxH            window size in pixels (default 540x960; 64..8192 each)\n" +
        "  --screenshot PATH     run, write the window to the PNG file PATH and end\n" +
        $"  --frames N            with --screenshot: frames to run ({DefaultFrames} by default), or the most to wait\n" +
        $"                        for a debug screen to come up ({DefaultWaitFrames} by default)\n" +
        "  --help, -h            this text";

    private static readonly string[] Valued = { "--size", "--screenshot", "--frames" };

    /// <summary>
    /// Reads "--size WxH", "--screenshot PATH", "--frames N" (also as "--name=value") and "--help".
    /// False with a message on a malformed value or an argument it does not know.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a is "--help" or "-h" or "-?")
            {
                options.Help = true;
                continue;
            }
            string name = a, value = null;
            var eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = a[..eq];
                value = a[(eq + 1)..];
            }
            if (Array.IndexOf(Valued, name) < 0)
            {
                error = $"unknown argument \"{a}\"; --help lists the options";
                return false;
            }
            if (value == null)
            {
                if (i + 1 >= args.Count) { error = $"{name} needs a value; --help lists the options"; return false; }
                value = args[++i];
            }
            switch (name)
            {
                case "--size":
                    if (!TryParseSize(value, out var w, out var h)) { error = $"--size wants WxH (e.g. 540x960), got \"{value}\""; return false; }
                    options.Width = w;
                    options.Height = h;
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value)) { error = "--screenshot needs a file name"; return false; }
                    options.ScreenshotPath = value;
                    break;
                case "--frames":
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1 || n > 100000)
                    { error = $"--frames wants a whole number from 1 to 100000, got \"{value}\""; return false; }
                    options.Frames = n;
                    break;
            }
        }
        if (options.Frames != null && !options.ScreenshotMode && !options.Help)
        {
            error = "--frames counts the frames of a screenshot: give --screenshot PATH too";
            return false;
        }
        return true;
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.ToLowerInvariant().Split('x');
        var ns = System.Globalization.NumberStyles.None;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return parts.Length == 2
            && int.TryParse(parts[0], ns, inv, out w) && int.TryParse(parts[1], ns, inv, out h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192;
    }
}
