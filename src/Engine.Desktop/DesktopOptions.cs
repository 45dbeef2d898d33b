namespace Engine.Desktop;

/// <summary>Command-line choices for the window: its size, and the screenshot mode used by tests and for looking at screens.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    /// <summary>When set, the host runs <see cref="Frames"/> frames, writes the window to this PNG and ends.</summary>
    public string ScreenshotPath { get; set; }
    public int Frames { get; set; } = 30;
    public string Title { get; set; } = "FarmGame";
    /// <summary>The TTF the texts are drawn with; the raylib default font when missing.</summary>
    public string FontPath { get; set; }

    public bool ScreenshotMode => !string.IsNullOrEmpty(ScreenshotPath);

    public const string Usage = "options: [--size WxH] [--screenshot out.png [--frames N]]";

    /// <summary>
    /// Reads "--size WxH", "--screenshot PATH" and "--frames N" (also as "--name=value").
    /// Arguments it does not know are left for the game. False with a message on a malformed value.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string name = a, value = null;
            var eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = a[..eq];
                value = a[(eq + 1)..];
            }
            if (name is not ("--size" or "--screenshot" or "--frames")) continue;
            if (value == null)
            {
                if (i + 1 >= args.Count) { error = $"{name} needs a value; {Usage}"; return false; }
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
