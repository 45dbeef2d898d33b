using Engine.Core;
using Engine.Web;
using FarmGame.FarmClient;
using FarmGame.Shell;

namespace FarmGame.Debugging;

/// <summary>
/// When a screenshot of a debug screen can be taken: every screen asked for has been opened, a screen of the
/// entered game no longer sits under the loading cover, no web request is in flight (a screen fills in from its
/// replies), and all that has held for a moment (panels grow in over 0.3 s, a tip fades in over 0.5 s). A tip or
/// a coin flight that goes again after a few seconds is still on the picture.
/// </summary>
public sealed class ScreenshotCue
{
    public const int SettleFrames = 20;

    /// <summary>The cue of this run, set when the screenshot waits for its screen; null otherwise.</summary>
    public static ScreenshotCue Current { get; set; }

    private readonly int expected;
    private int opened;
    private bool afterEntry;
    private int quietSince = -1;

    /// <param name="expected">how many screens were asked for (one per variable set)</param>
    public ScreenshotCue(int expected) => this.expected = expected;

    /// <summary>A screen asked for is open; afterEntry when it belongs to the entered game.</summary>
    public void Opened(bool afterEntry)
    {
        opened++;
        this.afterEntry |= afterEntry;
    }

    /// <summary>Polled once a frame after it ran: true once the screens have been up and quiet for the settling frames.</summary>
    public bool IsUp()
    {
        if (opened < expected || Busy())
        {
            quietSince = -1;
            return false;
        }
        var frame = Time.frameCount;
        if (quietSince < 0) quietSince = frame;
        return frame - quietSince >= SettleFrames;
    }

    private bool Busy()
    {
        if (WebRequest.InFlight > 0) return true;
        if (!afterEntry) return false;
        var cover = Loading.instance?.loadPanelObj;
        return WebTest.instance is not { isGameEnter: 1 } || cover != null && cover.activeInHierarchy;
    }
}
