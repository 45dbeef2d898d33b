using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Routines;
using FarmGame.Board;
using FarmGame.Native;
using FarmGame.Shell;

namespace FarmGame.Audio;

/// <summary>
/// The game's sound and vibration service: the looping music, numbered short clips from a pool of players
/// (a clip never overlaps itself), global mute and the stored sound and vibration switches.
/// </summary>
public sealed class AudioController : MonoBehaviour
{
    /// <summary>Clip number k is entry k - 1.</summary>
    public AudioClip[] allAudioClips;
    public GameObject AudioParent;
    public AudioSource singleAudioSource;
    public List<AudioSource> audioList_Free = new();
    public static AudioController instance;
    public int[] audioPlayCountArray;
    public static bool isAudioOn = true;
    public static bool isVibrationOn = true;

    public const int MusicClip = 1;
    public const int SpecialCapsuleClip = 3;
    /// <summary>Milliseconds of the device's standard vibration on the desktop.</summary>
    public const int StandardVibrationMs = 400;
    public const long ShortVibrationMs = 30;

    protected override void Awake()
    {
        instance = this;
        allAudioClips ??= Array.Empty<AudioClip>();
        // the counts exist before the music asks for them; the music never counts, so the order does not matter
        audioPlayCountArray = new int[allAudioClips.Length];
        PlayTheAudio(MusicClip, 1f, true);
        if (singleAudioSource != null)
        {
            singleAudioSource.loop = false;
            audioList_Free.Add(singleAudioSource);
            singleAudioSource.Play();
        }
        BeSilent(IsStoredOff(SaveParameter.IsAudioOn));
        isVibrationOn = !IsStoredOff(SaveParameter.IsVibrationOn);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Absent counts as on; any stored value but 1 as off.</summary>
    private static bool IsStoredOff(SaveParameter key)
    {
        var name = key.ToString();
        return SaveSystem.HasParameter(name) && SaveSystem.ReadParameter<int>(name) != 1;
    }

    /// <summary>
    /// Plays clip audioIndex. A short clip that is still running is not started again; looping ignores volume and
    /// keeps its player for good.
    /// </summary>
    public void PlayTheAudio(int audioIndex, float volume, bool isLoop)
    {
        var slot = audioIndex - 1;
        if (slot < 0 || slot >= allAudioClips.Length || allAudioClips[slot] == null) return;
        if (audioPlayCountArray[slot] > 0) return;
        if (audioList_Free.Count == 0)
        {
            if (singleAudioSource == null) return;
            var parent = AudioParent != null ? AudioParent.transform : transform;
            audioList_Free.Add(Instantiate(singleAudioSource, parent));
        }
        var player = audioList_Free[0];
        audioList_Free.RemoveAt(0);
        var clip = allAudioClips[slot];
        player.clip = clip;
        if (isLoop)
        {
            player.loop = true;
            player.Play();
        }
        else
        {
            audioPlayCountArray[slot]++;
            player.loop = false;
            player.volume = volume;
            player.Play();
            StartCoroutine(DelayAction(clip.length, () =>
            {
                audioList_Free.Add(player);
                if (audioPlayCountArray[slot] > 0) audioPlayCountArray[slot]--;
            }));
        }
        if (audioIndex == SpecialCapsuleClip && EliminateGameManager.instance != null)
            EliminateGameManager.instance.isGainedSpecialCapsule = true;
    }

    /// <summary>Mutes or unmutes everything through the global volume.</summary>
    public static void BeSilent(bool isSilent)
    {
        isAudioOn = !isSilent;
        AudioListener.volume = isSilent ? 0f : 1f;
    }

    public static void SetAudioOn(bool isAudio)
    {
        SaveSystem.SaveParameter(SaveParameter.IsAudioOn.ToString(), isAudio ? 1 : 0);
        BeSilent(!isAudio);
    }

    public static void SetVibrationOn(bool isVibration)
    {
        isVibrationOn = isVibration;
        SaveSystem.SaveParameter(SaveParameter.IsVibrationOn.ToString(), isVibration ? 1 : 0);
    }

    /// <summary>Level 1: a 30 ms tick through the native library; level 2: the device's standard vibration.</summary>
    public static void StartVibration(int level)
    {
        if (!isVibrationOn) return;
        if (level == 2) PlatformServices.Current.Vibrate(StandardVibrationMs);
        else if (level == 1) KxUtils.Vibrate(ShortVibrationMs);
    }

    /// <summary>
    /// Waits on the real clock: players keep their own time unscaled, so a stopped game clock must not hold a
    /// finished clip's player and count.
    /// </summary>
    public IEnumerator DelayAction(float time, Action action)
    {
        yield return new WaitForSecondsRealtime(time);
        action?.Invoke();
    }
}
