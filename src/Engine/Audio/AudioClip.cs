using Engine.Core;

namespace Engine.Audio;

/// <summary>Sound samples in memory (interleaved floats in -1..1).</summary>
public sealed class AudioClip
{
    private float[] data;
    private Task<float[]>? making;

    public AudioClip(string name, float[]? samples, int frequency, int channels = 1)
    {
        if (frequency <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        data = samples ?? Array.Empty<float>();
        this.frequency = frequency;
        this.channels = channels;
    }

    /// <summary>
    /// A clip whose samples are made on the thread pool (sounds synthesised in code), so building a scene does
    /// not wait for them. Their first use waits for what is not done yet; a source asked to play it starts once
    /// it is ready. make must not touch the scene. When it fails the clip is silent.
    /// </summary>
    public static AudioClip Deferred(string name, int frequency, int channels, Func<float[]> make)
    {
        var clip = new AudioClip(name, null, frequency, channels);
        clip.making = Task.Run(make);
        return clip;
    }

    public string name { get; }

    public float[] samples
    {
        get
        {
            if (making != null) Finish(making);
            return data;
        }
    }

    /// <summary>False while the samples of a deferred clip are still being made.</summary>
    public bool isReady => making == null || making.IsCompleted;

    public int frequency { get; }
    public int channels { get; }
    public int sampleCount => samples.Length / channels;
    /// <summary>Seconds.</summary>
    public float length => (float)sampleCount / frequency;

    private void Finish(Task<float[]> task)
    {
        making = null;
        try { data = task.GetAwaiter().GetResult() ?? Array.Empty<float>(); }
        catch (Exception e)
        {
            Debug.LogException(e);
            data = Array.Empty<float>();
        }
    }
}
