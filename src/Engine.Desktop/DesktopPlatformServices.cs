using System.Diagnostics;
using System.Numerics;
using Engine.Platform;
using RL = Raylib_cs.Raylib;
using Debug = Engine.Core.Debug;

namespace Engine.Desktop;

/// <summary>The desktop's URL handler and clipboard, and a vibration shown as a short shake of the drawn content.</summary>
public sealed class DesktopPlatformServices : PlatformServices
{
    private readonly Func<double> now;
    private double shakeUntil;
    private double shakeStart;

    public DesktopPlatformServices(Func<double> now)
    {
        this.now = now;
    }

    /// <summary>
    /// Opens web links with the system's handler. Only http and https: a link comes from outside the game
    /// (server notices, ad pages), and other schemes (file:, custom handlers) could start local programs.
    /// The URL is passed as one argument, never through a shell.
    /// </summary>
    public override void OpenUrl(string url)
    {
        base.OpenUrl(url);
        if (!IsWebUrl(url))
        {
            Debug.LogError($"Not opening \"{url}\": only http and https links are opened");
            return;
        }
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
            }
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogError($"Could not open {url}: {e.Message}");
        }
    }

    public static bool IsWebUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(u.Host) && !url.Any(char.IsControl);

    public override string GetClipboard()
    {
        try { return RL.GetClipboardText_() ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return base.GetClipboard(); }
    }

    public override void SetClipboard(string text)
    {
        base.SetClipboard(text);
        try { RL.SetClipboardText(text ?? ""); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public override void Vibrate(int milliseconds)
    {
        base.Vibrate(milliseconds);
        shakeStart = now();
        shakeUntil = shakeStart + Math.Clamp(milliseconds, 100, 400) / 1000.0;
    }

    /// <summary>How far the content is moved this frame (window pixels); zero when not shaking.</summary>
    public Vector2 ShakeOffset()
    {
        var t = now();
        if (t >= shakeUntil) return Vector2.Zero;
        var fade = (float)((shakeUntil - t) / Math.Max(0.001, shakeUntil - shakeStart));
        var phase = (float)((t - shakeStart) * 60.0);
        return new Vector2(MathF.Sin(phase * 2.1f) * 6f * fade, MathF.Cos(phase * 1.7f) * 4f * fade);
    }
}
