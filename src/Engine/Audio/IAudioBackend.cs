namespace Engine.Audio;

/// <summary>Plays sources on a device. The headless default plays nothing and only keeps time.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>Called every frame for every playing source (volume and loop may change).</summary>
    void Update(AudioSource source);
    void SetMasterVolume(float volume);
}
