/*
 * Checks the legacy sound module with an audio backend that records what is played, so the tests
 * can read back clips and order instead of hearing them. Each test gets its component from Build,
 * which fills the public fields and then steps the headless host, and afterwards looks at the
 * music source, the backend's list of plays and the child objects that carry one-shot effects. The
 * backend is a static of AudioListener, so the constructor installs the recording one and Dispose
 * puts the earlier one back.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using FarmGame.Legacy;
using FarmGame.Tests.Audio;
using FarmGame.Tests.Util;
using LegacySound = FarmGame.Legacy.BaseModule.SoundManager;

namespace FarmGame.Tests.Legacy.BaseModule;

/// <summary>The legacy sound module: music switched by the stored sound setting, one-shot effects, the rotation.</summary>
public sealed class LegacySoundManagerTests : IDisposable
{
    private readonly TempSettings settings = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still sees the backend that was
    /// in place before the recording one.
    /// </summary>
    private readonly IAudioBackend previousBackend = AudioListener.Backend;
    private readonly RecordingAudioBackend backend = new();
    private readonly HeadlessHost host = new();
    private readonly AudioClip home = new("home", new float[4000], 1000);
    private readonly AudioClip other = new("other", new float[4000], 1000);
    private readonly AudioClip[] slots = { new("s0", new float[100], 1000), new("s1", new float[100], 1000), new("s2", new float[100], 1000) };

    public LegacySoundManagerTests() => AudioListener.Backend = backend;

    public void Dispose()
    {
        AudioListener.Backend = previousBackend;
        host.Dispose();
        settings.Dispose();
    }

    private LegacySound Build(params AudioClip[] rotation)
    {
        var sound = new GameObject("SoundManager").AddComponent<LegacySound>();
        sound.Music = new FarmGame.Legacy.BaseModule._sounds { audioInSlot = home, audioInLotto = other, loop = true, volume = 0.8f };
        sound.sfx_clip = new[] { slots[0], slots[1] };
        sound.sfx_slots = rotation;
        // The step comes after the fields are filled, because the tests expect home to be playing
        // as soon as Build returns.
        host.Step();
        return sound;
    }

    [Fact]
    public void Music_starts_muted_and_is_heard_only_with_the_sound_setting_on()
    {
        var sound = Build();
        var music = sound.Music.audioSource;
        Assert.True(music.isPlaying);
        Assert.Same(home, music.clip);
        Assert.True(music.loop);
        Assert.Equal(0f, music.volume);
        sound.MusicSwitch(true);
        Assert.Equal(0.8f, music.volume);

        GameData.Sound = false;
        // Asking for music again must not override the stored setting: the volume drops from 0.8
        // back to 0.
        sound.MusicSwitch(true);
        Assert.True(sound.IsMusicMuted);
        Assert.Equal(0f, music.volume);
        sound.PlaySfx(FarmGame.Legacy.BaseModule.sfx_audio.slots_hit);
        sound.PlaybtnSfx();
        sound.PlaySlotsSfx();
        // The music is recorded too, so home is filtered out and a remaining entry would be an
        // effect.
        Assert.DoesNotContain(backend.Plays, p => p.clip != home);
    }

    [Fact]
    public void Leaving_home_lowers_the_music_and_coming_back_restores_it()
    {
        var sound = Build();
        sound.MusicSwitch(true);
        sound.CheckOutBgm(false);
        Assert.Same(other, sound.Music.audioSource.clip);
        Assert.Equal(LegacySound.OtherScreenVolume, sound.Music.audioSource.volume);
        sound.CheckOutBgm(true);
        Assert.Same(home, sound.Music.audioSource.clip);
        Assert.Equal(0.8f, sound.Music.audioSource.volume);
        // while muted the switch keeps the music silent
        sound.MusicSwitch(false);
        sound.CheckOutBgm(false);
        Assert.Equal(0f, sound.Music.audioSource.volume);
    }

    [Fact]
    public void Effects_play_once_and_the_rotation_goes_round()
    {
        var sound = Build(slots);
        // Four calls over three clips wrap the index, so s0 is heard a second time.
        for (var i = 0; i < 4; i++) sound.PlaySlotsSfx();
        Assert.Equal(new[] { "s0", "s1", "s2", "s0" }, backend.Plays.Where(p => p.clip != home).Select(p => p.clip.name));
        sound.PlaySfx(FarmGame.Legacy.BaseModule.sfx_audio.slots_hit);
        Assert.Equal("s1", backend.Plays[^1].clip.name);
        // a one-shot player goes away when its clip has ended
        Assert.Equal(5, sound.transform.childCount);
        // The effect clips have 100 samples at a rate of 1000, about 0.1 s, so half a second
        // outlasts the five players.
        host.Advance(0.5f);
        Assert.Equal(0, sound.transform.childCount);
    }

    [Fact]
    public void Without_rotation_clips_nothing_plays_and_nothing_fails()
    {
        var sound = Build();
        sound.PlaySlotsSfx();
        // 22 lies far beyond the two entries of sfx_clip and must be ignored, not throw.
        sound.PlaySfx((FarmGame.Legacy.BaseModule.sfx_audio)22);
        Assert.DoesNotContain(backend.Plays, p => p.clip != home);
        Assert.Equal(0, sound.slots_index);
    }
}
