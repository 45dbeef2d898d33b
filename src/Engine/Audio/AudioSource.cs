using Engine.Core;

namespace Engine.Audio;

/// <summary>A player of one clip at a time, with volume and looping. Keeps its playing time on unscaled time.</summary>
public sealed class AudioSource : MonoBehaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;

    public bool isPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float time { get; private set; }

    /// <summary>Opaque handle the device backend keeps for this source.</summary>
    public object? backendState;

    internal override void OnCloned(Component original)
    {
        isPlaying = false;
        time = 0;
        backendState = null;
    }

    protected override void Start()
    {
        if (playOnAwake && clip != null && !isPlaying) Play();
    }

    public void Play()
    {
        if (clip == null) return;
        if (isPlaying) AudioListener.Backend.Stop(this);
        isPlaying = true;
        time = 0;
        AudioListener.Backend.Play(this);
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        AudioListener.Backend.Stop(this);
    }

    protected override void Update()
    {
        if (!isPlaying || clip == null) return;
        // a clip still being made has not started yet
        if (!clip.isReady) return;
        time += Time.unscaledDeltaTime;
        if (time >= clip.length)
        {
            if (loop && clip.length > 0) time %= clip.length;
            else
            {
                isPlaying = false;
                AudioListener.Backend.Stop(this);
                return;
            }
        }
        AudioListener.Backend.Update(this);
    }

    protected override void OnDisable() => Stop();
}
