namespace Engine.Desktop;

/// <summary>What a desktop game's process ends with; each failure has its own, so a script can tell them apart.</summary>
public static class ExitCodes
{
    public const int Success = 0;
    /// <summary>The screenshot could not be written.</summary>
    public const int ScreenshotNotWritten = 1;
    /// <summary>An argument or an environment variable has a value the program does not know.</summary>
    public const int Usage = 2;
    /// <summary>There is no display to open the window on.</summary>
    public const int NoDisplay = 3;
    /// <summary>Screenshot mode: the screen asked for was not up within the frame limit (the picture is written anyway).</summary>
    public const int ScreenNotUp = 4;
}
