using Engine;

namespace FarmGame.FarmScene;

/// <summary>The game's sound and vibration service.</summary>
public sealed class AudioController : MonoBehaviour
{
    public static AudioController instance;

    // Placeholder: the game audio issue plays clip audioIndex here (and raises the eliminate board's special-sound flag for clip 3).
    public void PlayTheAudio(int audioIndex, float volume, bool isLoop) { }

    // Placeholder: the game audio issue requests the short (1) or standard (2) vibration here.
    public static void StartVibration(int level) { }
}
