using Engine.Audio;
using Engine.Core;
using FarmGame.Native;
using FarmGame.Util;

namespace FarmGame.Legacy.BaseModule;

/// <summary>
/// The legacy sound module: background music on its own player and one-shot effects, switched by the stored
/// sound and vibration settings. It starts its music muted when its object starts; nothing in the farm calls it
/// (the farm's own audio is the audio controller). Muting sets the music player's volume to 0 and unmuting
/// gives the screen's volume back.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    public const float OtherScreenVolume = 0.3f;

    public _sounds Music = new();
    public AudioSource efxSource;
    public AudioClip[] sfx_clip = Array.Empty<AudioClip>();
    public AudioClip[] sfx_slots = Array.Empty<AudioClip>();
    public int slots_index;

    private bool musicMuted;
    private float musicVolume = 1f;

    /// <summary>Whether the music is muted now.</summary>
    public bool IsMusicMuted => musicMuted;

    protected override void Start() => Setup();

    /// <summary>Sets up and starts the music, muted until a later <see cref="MusicSwitch"/> with true.</summary>
    public virtual void Setup()
    {
        ConfigMusic();
        PlayMusic();
        MusicSwitch(false);
    }

    public void ConfigMusic()
    {
        Music ??= new _sounds();
        var source = gameObject.AddComponent<AudioSource>();
        Music.audioSource = source;
        source.clip = Music.audioInSlot;
        source.loop = Music.loop;
        musicVolume = Music.volume;
        musicMuted = !GameData.Sound;
        ApplyMusicVolume();
    }

    public void PlayMusic() => Music?.audioSource?.Play();

    /// <summary>The music is heard only when flag and the stored sound setting are both on.</summary>
    public void MusicSwitch(bool flag)
    {
        musicMuted = !(flag && GameData.Sound);
        ApplyMusicVolume();
    }

    /// <summary>Home: the home clip at the music's own volume; otherwise the other clip at 0.3. Then plays.</summary>
    public void CheckOutBgm(bool isHome)
    {
        var source = Music?.audioSource;
        if (source == null) return;
        if (isHome)
        {
            // coming home gives the music its own volume back
            musicVolume = Music.volume;
            source.clip = Music.audioInSlot;
        }
        else
        {
            musicVolume = OtherScreenVolume;
            source.clip = Music.audioInLotto;
        }
        ApplyMusicVolume();
        source.Play();
    }

    /// <summary>Plays the clip once on a player of its own, which goes away when the clip has ended.</summary>
    public void PlaySingle(AudioClip clip, float vol)
    {
        if (!GameData.Sound || clip == null) return;
        var go = new GameObject("One shot audio");
        go.transform.SetParent(transform);
        var player = go.AddComponent<AudioSource>();
        player.clip = clip;
        player.volume = vol;
        player.Play();
        GameTool.DelayAction(() =>
        {
            if (go != null) Destroy(go);
        }, clip.length + 0.1f);
    }

    public void PlaybtnSfx()
    {
        if (sfx_clip is { Length: > 0 }) PlaySingle(sfx_clip[0], 1f);
    }

    public void PlaySfx(sfx_audio sfx_)
    {
        if (!GameData.Sound) return;
        var i = (int)sfx_;
        if (sfx_clip != null && i >= 0 && i < sfx_clip.Length) PlaySingle(sfx_clip[i], 1f);
    }

    /// <summary>The rotation clips in turn; nothing when there are none.</summary>
    public void PlaySlotsSfx()
    {
        if (!GameData.Sound || sfx_slots == null || sfx_slots.Length == 0) return;
        if (slots_index < 0 || slots_index >= sfx_slots.Length) slots_index = 0;
        PlaySingle(sfx_slots[slots_index], 1f);
        slots_index = (slots_index + 1) % sfx_slots.Length;
    }

    /// <summary>Vibrates for time milliseconds when the stored vibration setting is on.</summary>
    public void playVibrate(long time)
    {
        if (GameData.Vibration) NativeTool.Vibrate(time);
    }

    private void ApplyMusicVolume()
    {
        var source = Music?.audioSource;
        if (source != null) source.volume = musicMuted ? 0f : musicVolume;
    }
}
