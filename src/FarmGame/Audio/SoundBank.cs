/*
 * Synthesises the clips from arithmetic alone, in mono. CreateAll wraps each generator in a
 * deferred clip; when one runs, it allocates a buffer, fills it with its own sample loop or layers
 * added by Voice, Mix, Bell, Sparkles and Boom, and passes it to Finish, which must come last
 * because it scales the summed result. Levels inside a clip are therefore only relative to each
 * other. Generators share just constants and read-only tables, and their noise has fixed seeds, so
 * a rerun gives the same samples.
 */
using Engine.Audio;

namespace FarmGame.Audio;

/// <summary>
/// The game's eight sounds, synthesised on the thread pool while the scene is built (a source asked to play
/// one before it is done starts once it is): 1 looping music, 2 a wave, 3 a special capsule, 4 a line blast,
/// 5 a bomb, 6 a colour-bomb flight, 7 the share button, 8 a double colour bomb. Each is peak-normalised.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;
    public const int ClipCount = 8;

    // the music sits under the effects
    private const float MusicPeak = 0.6f;
    /// <summary>
    /// Finish brings the largest absolute sample to this value, so the level factors in a generator
    /// set balance, not loudness.
    /// </summary>
    private const float EffectPeak = 0.9f;

    /// <summary>
    /// Filled by the first CreateAll. Callers get a shallow clone, so replacing an entry in their
    /// array leaves this one intact, while the clip objects stay shared.
    /// </summary>
    private static AudioClip[] cache;

    /// <summary>All eight clips in number order (number k is entry k - 1); made once, then shared.</summary>
    public static AudioClip[] CreateAll() => (AudioClip[])(cache ??= new[]
    {
        Later("Music", Music), Later("Wave", Wave), Later("SpecialCreated", SpecialCreated), Later("LineBlast", LineBlast),
        Later("Bomb", Bomb), Later("DistributionFlight", DistributionFlight), Later("ShareButton", ShareButton),
        Later("DoubleColourBomb", DoubleColourBomb),
    }).Clone();

    // the generators are pure (their noise comes from seeded generators of their own)
    private static AudioClip Later(string name, Func<AudioClip> make) => AudioClip.Deferred(name, SampleRate, 1, () => make().samples);

    /// <summary>
    /// Equal temperament: note 69 is 440 Hz and 12 steps double the pitch, so 81 gives 880 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Halves round to the even number: 0.25 s is 5512.5 samples and gives 5512. Music converts
    /// each start from absolute time, so such roundings do not add up to drift.
    /// </summary>
    private static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    // ---- 1: music ----

    // Eight bars of C major pentatonic over I-V-vi-IV at 120 bpm, eighth notes; 0 holds the previous note, -1 rests.
    private static readonly int[] Melody =
    {
        72, 76, 79, 76, 81, 0, 79, 0,
        74, 76, 79, 0, 74, 0, -1, -1,
        76, 79, 81, 84, 81, 0, 79, 76,
        79, 0, 76, 74, 72, 0, 0, -1,
        72, 76, 79, 76, 81, 0, 84, 0,
        86, 0, 84, 81, 79, 0, -1, 79,
        81, 79, 76, 79, 81, 0, 84, 81,
        79, 76, 74, 76, 72, 0, 0, -1,
    };

    /// <summary>
    /// One note number per bar; the bar loop in Music reads eight entries.
    /// </summary>
    private static readonly int[] BassRoots = { 48, 43, 45, 41, 48, 43, 45, 41 };

    public static AudioClip Music()
    {
        const double beat = 0.5;
        // 16 s, or 352800 samples, which equals the 64 melody steps of 0.25 s. Changing the
        // table's length or the beat alone would break that match.
        var length = Samples(8 * 4 * beat);
        var buf = new float[length];
        for (var i = 0; i < Melody.Length; i++)
        {
            // Holds are skipped here because the note before them has already counted them; a rest
            // ends that count and leaves a gap.
            if (Melody[i] <= 0) continue;
            var hold = 1;
            while (i + hold < Melody.Length && Melody[i + hold] == 0) hold++;
            // For the 81 at index 4, followed by one 0, hold is 2 and dur is 0.5 s.
            var f = Midi(Melody[i]);
            var dur = hold * beat / 2;
            // The extra 0.15 s leaves room for the 0.12 s release that starts at dur; without it
            // the note would be cut off at full envelope.
            Voice(buf, Samples(i * beat / 2), Samples(dur + 0.15), true, t =>
            {
                var env = Attack(t, 0.008) * MathF.Exp(-2.2f * (float)t) * Release(t, dur, 0.12);
                var ph = 2 * MathF.PI * f * (float)t;
                // The factor scales the whole phase, so the 5.5 Hz wobble deepens the longer a
                // note is held.
                var vib = 1 + 0.003f * MathF.Sin(2 * MathF.PI * 5.5f * (float)t);
                ph *= vib;
                return env * (MathF.Sin(ph) + 0.35f * MathF.Sin(2 * ph) + 0.12f * MathF.Sin(3 * ph)) * 0.5f;
            });
        }
        // bass: root, fifth, octave, fifth on the beats of each bar
        for (var bar = 0; bar < 8; bar++)
        {
            // Semitones above the bar's root: the first bar plays 48, 55, 60, 55.
            int[] steps = { 0, 7, 12, 7 };
            for (var b = 0; b < 4; b++)
            {
                var f = Midi(BassRoots[bar] + steps[b]);
                Voice(buf, Samples((bar * 4 + b) * beat), Samples(beat), true, t =>
                {
                    // The release reaches zero exactly at the beat, where the voice ends, so the
                    // cut is silent.
                    var env = Attack(t, 0.01) * MathF.Exp(-4f * (float)t) * Release(t, beat - 0.04, 0.04);
                    var ph = 2 * MathF.PI * f * (float)t;
                    return env * (MathF.Sin(ph) + 0.25f * MathF.Sin(2 * ph)) * 0.45f;
                });
            }
        }
        // soft kick on 1 and 3, a shaker tick on every off-beat
        var rng = new System.Random(7);
        for (var b = 0; b < 32; b++)
        {
            if (b % 2 == 0)
                Voice(buf, Samples(b * beat), Samples(0.18), true, t =>
                {
                    var f = 50 + 90 * MathF.Exp(-30 * (float)t);
                    return MathF.Exp(-18 * (float)t) * MathF.Sin(2 * MathF.PI * f * (float)t) * 0.5f;
                });
            // One generator runs through the 32 ticks, so their noise differs, while the filter
            // state starts from zero for each.
            var tick = new float[Samples(0.05)];
            var hp = 0f;
            var last = 0f;
            for (var i = 0; i < tick.Length; i++)
            {
                var n = (float)(rng.NextDouble() * 2 - 1);
                hp = 0.7f * (hp + n - last); // high-pass, so it is a tick and not a thud
                last = n;
                tick[i] = hp * MathF.Exp(-i / (float)SampleRate * 80) * 0.12f;
            }
            Mix(buf, tick, Samples(b * beat + beat / 2), true);
        }
        // A faded end would be heard as a dip each time the loop comes round.
        return Finish("Music", buf, MusicPeak, fadeEnds: false);
    }

    // ---- 2: wave ----

    public static AudioClip Wave()
    {
        var buf = new float[Samples(0.34)];
        var rng = new System.Random(2);
        var filter = new BandPass();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)SampleRate;
            var x = t / 0.34f;
            // The centre climbs from 500 towards 2700 Hz; retuning changes only the coefficients,
            // so the filter's state carries on without a jump.
            filter.Tune(500 + 2200 * x, 1.6f);
            // The half sine is complete at x = 1 / 1.3, about 0.26 s; the Min holds it near zero
            // from there instead of letting it swing negative.
            var env = MathF.Sin(MathF.PI * MathF.Min(1, x * 1.3f)) * 0.6f;
            buf[i] = filter.Next((float)(rng.NextDouble() * 2 - 1)) * env;
        }
        // the pop at the end of the whoosh
        Voice(buf, Samples(0.2), Samples(0.12), false, t =>
        {
            var f = 280 + 700 * MathF.Exp(-40 * (float)t);
            return Attack(t, 0.002) * MathF.Exp(-30 * (float)t) * MathF.Sin(2 * MathF.PI * f * (float)t) * 0.8f;
        });
        return Finish("Wave", buf, EffectPeak);
    }

    // ---- 3: special capsule created ----

    public static AudioClip SpecialCreated()
    {
        // The last bell ends at 0.26 + 0.45 = 0.71 s. A late sparkle can start near 0.8 s and run
        // past the end, where Voice drops the rest.
        var buf = new float[Samples(0.85)];
        int[] notes = { 84, 88, 91, 96, 100 };
        for (var i = 0; i < notes.Length; i++)
            Bell(buf, 0.065 * i, Midi(notes[i]), 0.45, 0.5f);
        Sparkles(buf, 0.25, 0.8, 14, 3);
        return Finish("SpecialCreated", buf, EffectPeak);
    }

    // ---- 4: row or column blast ----

    public static AudioClip LineBlast()
    {
        var buf = new float[Samples(0.42)];
        var rng = new System.Random(4);
        double phase = 0, phase2 = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = 2400 * MathF.Exp(-7.5f * t) + 160;
            // Phase is summed in cycles, so the wave stays continuous while f sweeps down from
            // 2560 Hz. The saws use only its fraction, and the 1% offset of the second makes the
            // two beat.
            phase += f / SampleRate;
            phase2 += f * 1.01 / SampleRate;
            var saw = (float)(2 * (phase - Math.Floor(phase)) - 1);
            var saw2 = (float)(2 * (phase2 - Math.Floor(phase2)) - 1);
            var env = Attack(t, 0.003) * MathF.Exp(-6 * t);
            var noise = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-40 * t) * 0.4f;
            buf[i] = env * (0.5f * (saw + saw2) * 0.6f + noise);
        }
        // Filtering changes the peak, so it has to happen before Finish measures it.
        LowPass(buf, 5000);
        return Finish("LineBlast", buf, EffectPeak);
    }

    // ---- 5: bomb ----

    public static AudioClip Bomb()
    {
        var buf = new float[Samples(1.0)];
        Boom(buf, 0, 1.0, 1f, 5);
        return Finish("Bomb", buf, EffectPeak);
    }

    // ---- 6: colour-bomb distribution flight ----

    public static AudioClip DistributionFlight()
    {
        var buf = new float[Samples(1.0)];
        // Three nearly equal pitches beat against each other; the fourth lies a fifth above and is
        // mixed in more quietly.
        float[] detune = { 1f, 1.007f, 0.994f, 1.5f };
        foreach (var d in detune)
        {
            double phase = 0;
            for (var i = 0; i < buf.Length; i++)
            {
                var t = i / (float)SampleRate;
                var f = (600 + 1600 * MathF.Exp(-2.2f * t)) * d;
                phase += f / SampleRate;
                var shimmer = 0.65f + 0.35f * MathF.Sin(2 * MathF.PI * 17 * t);
                var env = Attack(t, 0.03) * MathF.Exp(-1.6f * t) * Release(t, 0.9, 0.1);
                buf[i] += (float)Math.Sin(2 * Math.PI * phase) * env * shimmer * (d > 1.2f ? 0.25f : 0.35f);
            }
        }
        Sparkles(buf, 0.0, 0.9, 10, 6);
        return Finish("DistributionFlight", buf, EffectPeak);
    }

    // ---- 7: share button ----

    public static AudioClip ShareButton()
    {
        var buf = new float[Samples(0.5)];
        var rng = new System.Random(7);
        // A click of 132 samples that falls linearly to nothing, ahead of the two bells.
        for (var i = 0; i < Samples(0.006); i++)
            buf[i] = (float)(rng.NextDouble() * 2 - 1) * (1 - i / (float)Samples(0.006)) * 0.6f;
        Bell(buf, 0.01, Midi(79), 0.35, 0.6f);
        Bell(buf, 0.09, Midi(84), 0.4, 0.6f);
        return Finish("ShareButton", buf, EffectPeak);
    }

    // ---- 8: double colour bomb ----

    public static AudioClip DoubleColourBomb()
    {
        var buf = new float[Samples(1.5)];
        int[] notes = { 84, 88, 91, 96, 100, 103 };
        for (var i = 0; i < notes.Length; i++)
            Bell(buf, 0.05 * i, Midi(notes[i]), 0.5, 0.35f);
        // The bells have all started by 0.25 s, so the boom lands after the run; it ends at 1.47
        // s, inside the buffer.
        Boom(buf, 0.32, 1.15, 1.2f, 8);
        Sparkles(buf, 0.3, 1.4, 26, 8);
        return Finish("DoubleColourBomb", buf, EffectPeak);
    }

    // ---- building blocks ----

    private static void Boom(float[] buf, double at, double length, float gain, int seed)
    {
        var rng = new System.Random(seed);
        var start = Samples(at);
        // Boom writes to the buffer directly, not through Voice, so it must clip its own length; a
        // start past the end gives a negative n and no loop.
        var n = Math.Min(Samples(length), buf.Length - start);
        var low = 0f;
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var f = 38 + 110 * MathF.Exp(-9 * t);
            phase += f / SampleRate;
            var body = (float)Math.Sin(2 * Math.PI * phase) * MathF.Exp(-3.2f * t);
            // noise through a one-pole low-pass: the rumble
            low += 0.08f * ((float)(rng.NextDouble() * 2 - 1) - low);
            // Each sample draws two random numbers, first for the rumble and then for the short
            // crack; adding or reordering draws changes the sound.
            var rumble = low * 3.5f * MathF.Exp(-5 * t) + (float)(rng.NextDouble() * 2 - 1) * 0.25f * MathF.Exp(-45 * t);
            var s = Attack(t, 0.002) * (body + rumble) * gain;
            // Tanh keeps this layer within 0.8 either way, so a higher gain thickens the blast
            // more than it raises its peak.
            buf[start + i] += MathF.Tanh(s * 1.4f) * 0.8f;
        }
    }

    private static void Bell(float[] buf, double at, float f, double length, float gain) =>
        Voice(buf, Samples(at), Samples(length), false, t =>
        {
            var tf = (float)t;
            var ph = 2 * MathF.PI * f * tf;
            // The upper partials are not whole multiples of f, which sounds metallic, and they die
            // away faster, leaving the plain tone.
            return Attack(t, 0.002) * gain *
                   (MathF.Sin(ph) * MathF.Exp(-7 * tf) + 0.3f * MathF.Sin(2.76f * ph) * MathF.Exp(-16 * tf) + 0.15f * MathF.Sin(5.4f * ph) * MathF.Exp(-28 * tf));
        });

    private static void Sparkles(float[] buf, double from, double to, int count, int seed)
    {
        var rng = new System.Random(seed);
        for (var i = 0; i < count; i++)
        {
            // This is the start time, so a sparkle may sound up to 0.08 s beyond the upper bound.
            var at = from + (to - from) * rng.NextDouble();
            var f = 2500f + 3500f * (float)rng.NextDouble();
            Voice(buf, Samples(at), Samples(0.08), false, t =>
                Attack(t, 0.001) * MathF.Exp(-60 * (float)t) * MathF.Sin(2 * MathF.PI * f * (float)t) * 0.22f);
        }
    }

    /// <summary>Adds a generated voice of n samples at start; wrap carries the tail over to the beginning (loops).</summary>
    private static void Voice(float[] buf, int start, int n, bool wrap, Func<double, float> sample)
    {
        for (var i = 0; i < n; i++)
        {
            var at = start + i;
            if (at >= buf.Length)
            {
                if (!wrap) break;
                at %= buf.Length;
            }
            // Time counts from the voice's own start, even after wrapping, so envelopes need no
            // knowledge of their place in the clip.
            buf[at] += sample(i / (double)SampleRate);
        }
    }

    /// <summary>
    /// Voice passes seconds, so the index is recovered by rounding; truncating could land one
    /// sample low through floating-point error.
    /// </summary>
    private static void Mix(float[] buf, float[] part, int start, bool wrap) =>
        Voice(buf, start, part.Length, wrap, t => part[(int)Math.Round(t * SampleRate)]);

    /// <summary>
    /// Starts from zero to avoid a click; a length of 0 returns 1 without dividing.
    /// </summary>
    private static float Attack(double t, double seconds) => t >= seconds ? 1f : (float)(t / seconds);

    /// <summary>
    /// With end 0.5 and seconds 0.12, t = 0.56 gives 0.5.
    /// </summary>
    private static float Release(double t, double end, double seconds) =>
        t <= end ? 1f : t >= end + seconds ? 0f : (float)(1 - (t - end) / seconds);

    private static void LowPass(float[] buf, float cutoff)
    {
        // One-pole coefficient: 5000 Hz gives about 0.76, the share of the gap to the input closed
        // per sample.
        var a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / SampleRate);
        var y = 0f;
        for (var i = 0; i < buf.Length; i++) buf[i] = y += a * (buf[i] - y);
    }

    /// <summary>Scales to the peak and, for one-shots, ramps the last few milliseconds so the end does not click.</summary>
    private static AudioClip Finish(string name, float[] buf, float peak, bool fadeEnds = true)
    {
        var max = 0f;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        // A silent buffer gets factor 0 instead of a division by zero.
        var k = max > 0 ? peak / max : 0;
        for (var i = 0; i < buf.Length; i++) buf[i] *= k;
        if (fadeEnds)
        {
            var fade = Math.Min(Samples(0.008), buf.Length);
            // Runs backwards from the last sample, which is multiplied by 0, over 176 samples.
            for (var i = 0; i < fade; i++) buf[buf.Length - 1 - i] *= i / (float)fade;
        }
        return new AudioClip(name, buf, SampleRate);
    }

    /// <summary>A state-variable band-pass whose centre can move every sample.</summary>
    private sealed class BandPass
    {
        /// <summary>
        /// low and band carry over between samples; until Tune is called, f is 0 and Next returns
        /// 0.
        /// </summary>
        private float low, band, f, q;

        public void Tune(float centre, float width)
        {
            // The centre is capped at 3675 Hz, where f reaches 1, to keep the feedback loop
            // stable.
            f = 2 * MathF.Sin(MathF.PI * MathF.Min(centre, SampleRate / 6f) / SampleRate);
            // q is the damping: 1.6 gives 0.625, and a larger value makes the filter ring more.
            q = 1 / width;
        }

        public float Next(float x)
        {
            // The order matters: high uses the new low but the old band.
            low += f * band;
            var high = x - low - q * band;
            band += f * high;
            return band;
        }
    }
}
