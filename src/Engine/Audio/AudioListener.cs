/*
 * Holds the shared volume and the backend that sources play through; a new volume is clamped, so
 * 1.5 becomes 1, then passed on at once.
 */
namespace Engine.Audio;

/// <summary>The global volume every source is heard through.</summary>
public static class AudioListener
{
    private static float masterVolume = 1f;

    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    public static float volume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            Backend.SetMasterVolume(masterVolume);
        }
    }
}
