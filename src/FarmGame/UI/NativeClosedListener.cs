namespace FarmGame.UI;

/// <summary>Told when a native advertisement view closes.</summary>
public interface NativeClosedListener
{
    void onNativeClosed();
}
