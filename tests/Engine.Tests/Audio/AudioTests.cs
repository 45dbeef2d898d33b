/*
 * Checks how long clips last and when an AudioSource counts as playing, using silent samples and
 * the host's simulated time. Most tests get a half-second clip on a new source from Source; the
 * deferred ones supply a function that makes the samples later.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public sealed class AudioTests : HostTest
{
    /// <summary>
    /// The listener's volume is static and outlives a test, so it is saved here and put back in
    /// Dispose.
    /// </summary>
    private readonly float previousVolume = AudioListener.volume;

    public override void Dispose()
    {
        AudioListener.volume = previousVolume;
        base.Dispose();
    }

    private static AudioClip HalfSecond() => new("beep", new float[22050], 44100);

    private AudioSource Source(bool loop)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.clip = HalfSecond();
        s.loop = loop;
        return s;
    }

    [Fact]
    public void Clip_length_comes_from_samples_and_channels()
    {
        Assert.Equal(0.5f, HalfSecond().length);
        // The samples are shared between channels: 22050 / 2 = 11025 per channel, which at 44100 a
        // second is 0.25 s.
        Assert.Equal(0.25f, new AudioClip("stereo", new float[22050], 44100, channels: 2).length);
    }

    [Fact]
    public void A_source_stops_after_its_clip_even_with_the_clock_stopped()
    {
        var s = Source(loop: false);
        Time.timeScale = 0;
        s.Play();
        Assert.True(s.isPlaying);
        // 0.4 s is within the 0.5 s clip and the next 0.2 s goes past its end, though the time
        // scale is zero.
        Host.Advance(0.4f);
        Assert.True(s.isPlaying);
        Host.Advance(0.2f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_clip_still_being_made_starts_its_time_once_it_is_ready()
    {
        using var gate = new ManualResetEventSlim();
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.clip = AudioClip.Deferred("later", 44100, 1, () =>
        {
            // Holds the making back until the test opens the gate, so "not ready" does not depend
            // on thread timing.
            gate.Wait();
            return new float[22050];
        });
        s.Play();
        Host.Advance(1f);
        // not done yet: waiting, not over
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        gate.Set();
        // Read straight after the gate opens, so length has to wait for the samples; this also
        // ensures they are ready before time moves on.
        Assert.Equal(0.5f, s.clip.length);
        Host.Advance(0.3f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.2f, 0.4f);
        Host.Advance(0.3f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_clip_whose_making_fails_is_silent_and_ends_at_once()
    {
        var clip = AudioClip.Deferred("broken", 44100, 1, () => throw new InvalidOperationException("no sound"));
        // The maker's exception must not reach the reader of samples, who gets an empty array
        // instead.
        Assert.Empty(clip.samples);
        Assert.Equal(0f, clip.length);
    }

    [Fact]
    public void A_looping_source_keeps_playing_until_stopped()
    {
        var s = Source(loop: true);
        s.Play();
        Host.Advance(2.1f);
        Assert.True(s.isPlaying);
        // The position wraps within the clip: 2.1 s is four passes of 0.5 s and about 0.1 s more.
        Assert.InRange(s.time, 0f, 0.5f);
        s.Stop();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sound()
    {
        var s = Source(loop: true);
        s.Play();
        Host.Step();
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    public void Listener_volume_is_clamped(float set, float expected)
    {
        AudioListener.volume = set;
        Assert.Equal(expected, AudioListener.volume);
    }
}
