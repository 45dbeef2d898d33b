using Engine.Audio;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// Plays sources on the sound device. Each clip becomes one sound; each playing source gets its own alias of it,
/// so the same clip can sound twice at once.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Compared by reference, so two clip objects with equal contents still get a sound each.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Sources started or waiting for their clip; Update starts a waiting one only if it is in
    /// here, and Dispose frees the aliases of these.
    /// </summary>
    private readonly HashSet<AudioSource> live = new();
    private bool open = true;

    private sealed class Voice
    {
        /// <summary>
        /// The clip the alias was made from; when it differs from the source's clip, the alias is
        /// out of date.
        /// </summary>
        public AudioClip clip;
        public Sound alias;
    }

    private RaylibAudioBackend() { }

    /// <summary>
    /// The device backend, or null when there is no sound device. The probe is quiet (ALSA's lines and raylib's
    /// warning about a missing device); the caller says in one line that sound is off.
    /// </summary>
    public static RaylibAudioBackend TryOpen()
    {
        var alsa = AlsaErrors.Silence();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Debug.Log($"No sound device: {e.Message}");
        }
        finally
        {
            // the level the desktop host runs raylib at
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            alsa?.Dispose();
        }
        return null;
    }

    public void Play(AudioSource source)
    {
        if (!open || source.clip == null) return;
        // a clip still being made starts from Update once it is ready
        if (!source.clip.isReady)
        {
            live.Add(source);
            return;
        }
        if (source.clip.sampleCount == 0) return;
        var voice = VoiceOf(source);
        if (voice == null) return;
        RL.SetSoundVolume(voice.alias, Math.Clamp(source.volume, 0f, 1f));
        RL.PlaySound(voice.alias);
        live.Add(source);
    }

    public void Stop(AudioSource source)
    {
        if (!open || source.backendState is not Voice v) return;
        RL.StopSound(v.alias);
        live.Remove(source);
    }

    public void Update(AudioSource source)
    {
        if (!open) return;
        if (source.backendState is not Voice v)
        {
            // No voice yet: Play was called before the clip was ready, so try again for as long as
            // the source still counts as playing.
            if (source.isPlaying && live.Contains(source)) Play(source);
            return;
        }
        if (v.clip != source.clip) { Play(source); return; }
        RL.SetSoundVolume(v.alias, Math.Clamp(source.volume, 0f, 1f));
        // A sound plays once; the source keeps the loop's time, so start it again when the device finished it.
        if (source.loop && !RL.IsSoundPlaying(v.alias)) RL.PlaySound(v.alias);
    }

    public void SetMasterVolume(float volume)
    {
        if (open) RL.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    private Voice VoiceOf(AudioSource source)
    {
        if (source.backendState is Voice v)
        {
            // An alias belongs to one clip, so a changed clip means stopping and unloading the old
            // alias before another is made.
            if (v.clip == source.clip) return v;
            RL.StopSound(v.alias);
            RL.UnloadSoundAlias(v.alias);
            source.backendState = null;
        }
        var sound = SoundOf(source.clip);
        if (sound == null) return null;
        var voice = new Voice { clip = source.clip, alias = RL.LoadSoundAlias(sound.Value) };
        source.backendState = voice;
        return voice;
    }

    private unsafe Sound? SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        var samples = clip.samples;
        // The samples are 32-bit floats and raylib copies them into its own buffer during the
        // load, so they need to stay pinned only for that call.
        fixed (float* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.sampleCount,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = p,
            };
            s = RL.LoadSoundFromWave(wave);
        }
        // A sound without frames counts as a failed load and is not stored, so a later Play tries
        // again.
        if (s.FrameCount == 0) return null;
        sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (!open) return;
        // Aliases share the sample data of their sound, so they go first, then the sounds, then
        // the device.
        foreach (var src in live)
            if (src.backendState is Voice v) { RL.StopSound(v.alias); RL.UnloadSoundAlias(v.alias); src.backendState = null; }
        live.Clear();
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        RL.CloseAudioDevice();
        open = false;
    }
}
