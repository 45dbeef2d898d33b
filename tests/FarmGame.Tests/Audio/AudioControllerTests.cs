/*
 * Exercises the sound controller's player pool, its limit on repeated clips, and the stored sound
 * and vibration switches. Each test builds an AudioHost, which swaps in a recording backend, a
 * scripted native library and eight clips of known length, then moves time with host.Advance and
 * reads what was recorded. Clip numbers start at 1, while audioPlayCountArray starts at 0. The
 * switches and the listener volume are static, so AudioHost resets them before and after each
 * test.
 */
using Engine.Audio;
using Engine.Settings;
using FarmGame.Audio;
using FarmGame.Board;
using FarmGame.Native;

namespace FarmGame.Tests.Audio;

public class AudioControllerTests
{
    /// <summary>
    /// Runs an action at the end of a using scope, so static state is cleared even when an
    /// assertion fails first.
    /// </summary>
    private sealed class Forget(Action action) : IDisposable
    {
        public void Dispose() => action();
    }

    [Fact]
    public void Music_starts_at_creation_on_a_player_of_its_own_that_loops()
    {
        using var a = new AudioHost().Build();
        var music = Assert.Single(a.backend.Plays, p => p.clip == a.Clip(1));
        Assert.True(music.loop);
        Assert.True(music.source.isPlaying);
        Assert.NotSame(a.audio.singleAudioSource, music.source);
        // the template is the one idle player left
        Assert.Equal(new[] { a.audio.singleAudioSource }, a.audio.audioList_Free);
        Assert.False(a.audio.singleAudioSource.loop);
        // Two players exist after the build: the template, still idle, and the one the music took
        // for good.
        Assert.Equal(2, a.Players);
    }

    /// <summary>
    /// Clip k lasts k tenths of a second. For k = 2 the second request comes at 0.12 s and is
    /// dropped; at 0.22 s the clip is over, its count is back to 0 and it plays again. The dropped
    /// request must not extend the wait, or the count would still be 1 at that point.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_clip_requested_again_within_its_length_plays_once_and_again_after_it(int k)
    {
        using var a = new AudioHost().Build();
        a.audio.PlayTheAudio(k, 1f, false);
        a.host.Advance(a.Clip(k).length * 0.6f);
        a.audio.PlayTheAudio(k, 1f, false);
        Assert.Equal(1, a.backend.PlaysOf(a.Clip(k)));
        Assert.Equal(1, a.audio.audioPlayCountArray[k - 1]);

        a.host.Advance(a.Clip(k).length * 0.5f);
        Assert.Equal(0, a.audio.audioPlayCountArray[k - 1]);
        a.audio.PlayTheAudio(k, 1f, false);
        Assert.Equal(2, a.backend.PlaysOf(a.Clip(k)));
    }

    [Fact]
    public void A_short_clip_plays_once_at_the_asked_volume_and_its_player_comes_back()
    {
        using var a = new AudioHost().Build();
        a.audio.PlayTheAudio(4, 0.7f, false);
        var play = a.backend.Plays[^1];
        Assert.Equal((a.Clip(4), 0.7f, false), (play.clip, play.volume, play.loop));
        // The clip took the template, which was the only idle player, so the free list is empty
        // until the clip ends.
        Assert.Empty(a.audio.audioList_Free);
        a.host.Advance(a.Clip(4).length + 0.1f);
        Assert.Contains(play.source, a.audio.audioList_Free);
    }

    /// <summary>
    /// The asked volume of 0.2 is dropped and the loop sounds at 1. Three seconds is five times the
    /// length of clip 6, so a player handed back at the clip's end would show up in the free list.
    /// </summary>
    [Fact]
    public void Looping_ignores_the_volume_and_never_returns_its_player()
    {
        using var a = new AudioHost().Build();
        a.audio.PlayTheAudio(6, 0.2f, true);
        var play = a.backend.Plays[^1];
        Assert.Equal(a.Clip(6), play.clip);
        Assert.True(play.loop);
        Assert.Equal(1f, play.source.volume);
        a.host.Advance(3f);
        Assert.True(play.source.isPlaying);
        Assert.DoesNotContain(play.source, a.audio.audioList_Free);
        // looping does not count, so the clip may be asked for again meanwhile
        Assert.Equal(0, a.audio.audioPlayCountArray[5]);
    }

    [Fact]
    public void The_pool_grows_by_one_only_when_every_player_is_busy()
    {
        using var a = new AudioHost().Build();
        // Clips 2, 3 and 4 overlap because no time passes between the calls. The first reuses the
        // idle template and the others each add a player, giving four with the music.
        a.audio.PlayTheAudio(2, 1f, false); // takes the template
        Assert.Equal(2, a.Players);
        a.audio.PlayTheAudio(3, 1f, false);
        Assert.Equal(3, a.Players);
        a.audio.PlayTheAudio(4, 1f, false);
        Assert.Equal(4, a.Players);

        // One second outlasts the longest of the three clips, 0.4 s, so three players are free
        // again while the music keeps its own. The next three clips then fit without growing the
        // pool.
        a.host.Advance(1f);
        Assert.Equal(3, a.audio.audioList_Free.Count);
        a.audio.PlayTheAudio(5, 1f, false);
        a.audio.PlayTheAudio(6, 1f, false);
        a.audio.PlayTheAudio(7, 1f, false);
        Assert.Equal(4, a.Players);
        Assert.Empty(a.audio.audioList_Free);
    }

    /// <summary>
    /// There are eight clips, so 0 and 9 lie just outside either end. A refused number must not
    /// take a player from the free list either.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-3)]
    public void A_number_without_a_clip_plays_nothing(int k)
    {
        using var a = new AudioHost().Build();
        var before = a.backend.Plays.Count;
        a.audio.PlayTheAudio(k, 1f, false);
        Assert.Equal(before, a.backend.Plays.Count);
        Assert.Single(a.audio.audioList_Free);
    }

    /// <summary>
    /// The flag is raised only when clip 3 really starts. Clearing it by hand before the second
    /// request shows that a dropped repeat leaves it alone, and clip 2 shows that other clips do
    /// not touch it.
    /// </summary>
    [Fact]
    public void Clip_3_sets_the_boards_special_sound_flag_but_not_while_it_still_plays()
    {
        // The host must exist before the board scene is built on it, so Build for the audio is
        // called separately, after the board.
        using var a = new AudioHost();
        EliminateScene.BuildAlone();
        a.Build();
        var board = EliminateGameManager.instance;
        // Declared after the host and so disposed before it; the static board reference would
        // otherwise outlive this test.
        using var forget = new Forget(() => EliminateGameManager.instance = null);
        board.isGainedSpecialCapsule = false;

        a.audio.PlayTheAudio(3, 1f, false);
        Assert.True(board.isGainedSpecialCapsule);
        board.isGainedSpecialCapsule = false;
        a.audio.PlayTheAudio(3, 1f, false);
        Assert.False(board.isGainedSpecialCapsule);
        Assert.Equal(1, a.backend.PlaysOf(a.Clip(3)));

        a.audio.PlayTheAudio(2, 1f, false);
        Assert.False(board.isGainedSpecialCapsule);
    }

    /// <summary>
    /// A missing value counts as on, and of the stored numbers only 1 does; 2 and -1 are off just
    /// like 0. The value is written in the prepare action because the controller reads it while
    /// being built.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_stored_sound_switch_decides_whether_the_game_starts_silent(int? stored, bool on)
    {
        using var a = new AudioHost(() => { if (stored is { } v) PlayerPrefs.SetInt("IsAudioOn", v); }).Build();
        Assert.Equal(on, AudioController.isAudioOn);
        Assert.Equal(on ? 1f : 0f, AudioListener.volume);
    }

    [Fact]
    public void Sound_switched_on_restores_the_volume_and_both_settings_survive_a_restart()
    {
        using var a = new AudioHost(() => PlayerPrefs.SetInt("IsAudioOn", 0)).Build();
        Assert.False(AudioController.isAudioOn);

        AudioController.SetAudioOn(true);
        Assert.True(AudioController.isAudioOn);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1, PlayerPrefs.GetInt("IsAudioOn"));

        AudioController.SetAudioOn(false);
        AudioController.SetVibrationOn(false);
        Assert.Equal(0f, AudioListener.volume);
        // The static switches survive a restart within one process. Setting them to on here means
        // the off values found afterwards can only come from the settings file.
        AudioController.isAudioOn = AudioController.isVibrationOn = true;
        AudioListener.volume = 1f;

        a.Restart();
        Assert.False(AudioController.isAudioOn);
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(AudioController.isVibrationOn);
        Assert.Equal(0, PlayerPrefs.GetInt("IsVibrationOn"));
    }

    /// <summary>
    /// Level 1 goes through the native library with the parameter 30 and level 2 through the
    /// platform services, so each recorder must stay untouched by the other level. As with sound,
    /// only a missing value or 1 means on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Vibration_follows_the_stored_switch(int? stored, bool on)
    {
        using var a = new AudioHost(() => { if (stored is { } v) PlayerPrefs.SetInt("IsVibrationOn", v); }).Build();
        Assert.Equal(on, AudioController.isVibrationOn);

        AudioController.StartVibration(1);
        Assert.Equal(on, a.native.WasCalled(KxUtils.ACTION_VOID_CALLBACK_VIBRATE));
        if (on) Assert.Equal("30", a.native.LastParam(KxUtils.ACTION_VOID_CALLBACK_VIBRATE));
        Assert.Equal(0, a.services.LastVibrationMs);

        AudioController.StartVibration(2);
        Assert.Equal(on ? AudioController.StandardVibrationMs : 0, a.services.LastVibrationMs);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Other_vibration_levels_do_nothing(int level)
    {
        using var a = new AudioHost().Build();
        AudioController.StartVibration(level);
        Assert.Empty(a.native.Calls);
        Assert.Equal(0, a.services.LastVibrationMs);
    }

    [Fact]
    public void Vibration_switched_off_stops_both_levels()
    {
        using var a = new AudioHost().Build();
        AudioController.SetVibrationOn(false);
        AudioController.StartVibration(1);
        AudioController.StartVibration(2);
        Assert.Empty(a.native.Calls);
        Assert.Equal(0, a.services.LastVibrationMs);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt("IsVibrationOn", -1));
    }
}
