/*
 * Checks the generated clips as data: their order, length, peak level and how they begin and end.
 * The tests share one set made by SoundBank.CreateAll, so none of them may change the samples.
 * Clip k sits at index k - 1.
 */
using Engine.Audio;
using FarmGame.Audio;

namespace FarmGame.Tests.Audio;

public class SoundBankTests
{
    private static readonly AudioClip[] Clips = SoundBank.CreateAll();

    [Fact]
    public void There_are_eight_clips_in_number_order()
    {
        Assert.Equal(SoundBank.ClipCount, Clips.Length);
        Assert.Equal(new[] { "Music", "Wave", "SpecialCreated", "LineBlast", "Bomb", "DistributionFlight", "ShareButton", "DoubleColourBomb" },
            Clips.Select(c => c.name));
    }

    [Theory]
    [InlineData(1, 8f, 16f, 0.6f)]
    [InlineData(2, 0.1f, 0.6f, 0.9f)]
    [InlineData(3, 0.3f, 1.2f, 0.9f)]
    [InlineData(4, 0.1f, 0.8f, 0.9f)]
    [InlineData(5, 0.4f, 1.5f, 0.9f)]
    [InlineData(6, 0.4f, 1.5f, 0.9f)]
    [InlineData(7, 0.1f, 0.8f, 0.9f)]
    [InlineData(8, 0.8f, 2f, 0.9f)]
    public void Each_clip_is_short_and_peaks_at_its_level_without_clipping(int k, float minSeconds, float maxSeconds, float peak)
    {
        var c = Clips[k - 1];
        Assert.InRange(c.length, minSeconds, maxSeconds);
        // Compares to three decimals, as the peak comes from scaled float samples.
        Assert.Equal(peak, c.samples.Max(MathF.Abs), 3);
        Assert.All(c.samples, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void The_music_loops_without_a_jump_and_the_one_shots_end_in_silence()
    {
        var music = Clips[0].samples;
        // The largest step between neighbouring samples is the yardstick: the jump from the last
        // sample back to the first may not exceed it, or the loop would click.
        var steepest = 0f;
        for (var i = 1; i < music.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(music[i] - music[i - 1]));
        Assert.True(MathF.Abs(music[0] - music[^1]) <= steepest);
        foreach (var c in Clips.Skip(1)) Assert.True(MathF.Abs(c.samples[^1]) < 0.01f, c.name);
    }

    [Fact]
    public void The_clips_are_made_once_and_shared()
    {
        var again = SoundBank.CreateAll();
        // Callers get an array of their own, but the clips inside it are the same objects.
        Assert.NotSame(Clips, again);
        Assert.Same(Clips[0], again[0]);
    }
}
