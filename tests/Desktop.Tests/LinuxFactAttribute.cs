namespace Desktop.Tests;

/// <summary>A test of what only a Linux desktop has (X11, ALSA); reported as skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only: X11 displays";
    }
}
