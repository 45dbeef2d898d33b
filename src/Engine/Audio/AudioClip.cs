namespace Engine;

/// <summary>Sound samples in memory (interleaved floats in -1..1).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency, int channels = 1)
    {
        if (frequency <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        this.samples = samples ?? Array.Empty<float>();
        this.frequency = frequency;
        this.channels = channels;
    }

    public string name { get; }
    public float[] samples { get; }
    public int frequency { get; }
    public int channels { get; }
    public int sampleCount => samples.Length / channels;
    /// <summary>Seconds.</summary>
    public float length => (float)sampleCount / frequency;
}
