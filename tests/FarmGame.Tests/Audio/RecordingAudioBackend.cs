/*
 * Notes each started sound in Plays, in order, so that tests can look at it afterwards.
 */
using Engine.Audio;

namespace FarmGame.Tests.Audio;

/// <summary>Records what would have sounded, instead of a sound device.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<(AudioSource source, AudioClip clip, float volume, bool loop)> Plays = new();

    /// <summary>
    /// Copies the values at the start, since pooled players are given other clips later.
    /// </summary>
    public void Play(AudioSource source) => Plays.Add((source, source.clip, source.volume, source.loop));
    public void Stop(AudioSource source) { }
    public void Update(AudioSource source) { }
    public void SetMasterVolume(float volume) { }

    public int PlaysOf(AudioClip clip) => Plays.Count(p => p.clip == clip);
}
