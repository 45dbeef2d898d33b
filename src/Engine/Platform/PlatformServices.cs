namespace Engine.Platform;

/// <summary>
/// What the operating system offers the game: opening a URL, the clipboard, a short vibration.
/// The headless default records what was asked; the desktop host installs the real ones.
/// </summary>
public class PlatformServices
{
    public static PlatformServices Current { get; set; } = new PlatformServices();

    private string clipboard = "";
    public readonly List<string> OpenedUrls = new();

    public virtual void OpenUrl(string url) => OpenedUrls.Add(url);
    public virtual string GetClipboard() => clipboard;
    public virtual void SetClipboard(string? text) => clipboard = text ?? "";

    /// <summary>A vibration of the given length; the desktop shakes the window's content.</summary>
    public virtual void Vibrate(int milliseconds) => LastVibrationMs = milliseconds;

    public int LastVibrationMs { get; protected set; }
}
