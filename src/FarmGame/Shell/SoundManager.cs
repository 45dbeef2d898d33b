/*
 * Plays clips registered by name through two audio sources that Awake creates, so an effect does
 * not replace the music's clip; Awake must have run before either play method.
 */
using Engine.Audio;
using Engine.Core;

namespace FarmGame.Shell;

/// <summary>The start-up layer's sound service: named clips played on one player, background music on another.</summary>
public sealed class SoundManager : MonoBehaviour
{
    private readonly Dictionary<string, AudioClip> clips = new();
    private AudioSource effects;
    private AudioSource music;

    protected override void Awake()
    {
        effects = gameObject.AddComponent<AudioSource>();
        music = gameObject.AddComponent<AudioSource>();
        music.loop = true;
    }

    public void AddClip(string name, AudioClip clip) => clips[name] = clip;

    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var clip)) return false;
        // Effects share this one source, so each new effect takes the place of the previous clip.
        effects.clip = clip;
        effects.Play();
        return true;
    }

    public bool PlayBacksound(string name, bool canPlay)
    {
        // Stopping also answers false, and the name is not looked at, so it need not be
        // registered.
        if (!canPlay) { music.Stop(); return false; }
        if (!clips.TryGetValue(name, out var clip)) return false;
        music.clip = clip;
        music.Play();
        return true;
    }
}
