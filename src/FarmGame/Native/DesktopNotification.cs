namespace FarmGame.Native;

/// <summary>Desktop stand-in for the notification object: nothing is shown, the calls are counted.</summary>
public sealed class DesktopNotification
{
    public int Initializations { get; private set; }
    public int Starts { get; private set; }

    public void initialization(DesktopActivity activity) => Initializations++;

    public void startSentNotification_2() => Starts++;
}
