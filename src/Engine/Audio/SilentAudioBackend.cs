namespace Engine.Audio;

/// <summary>No device: sources play silently and end after their clip's length.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Update(AudioSource source) { }
    public void SetMasterVolume(float volume) { }
}
