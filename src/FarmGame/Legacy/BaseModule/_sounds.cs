using Engine.Audio;

namespace FarmGame.Legacy.BaseModule;

/// <summary>The background music of the legacy sound module: the two screens' clips and how they play.</summary>
public sealed class _sounds
{
    public string audioName = "";
    /// <summary>Music of the home screen.</summary>
    public AudioClip audioInSlot;
    /// <summary>Music of the other screen.</summary>
    public AudioClip audioInLotto;
    public bool loop = true;
    public float volume = 1f;
    /// <summary>Kept with the description; the engine's players play every clip at its own pitch.</summary>
    public float pitch = 1f;
    /// <summary>The player made at start.</summary>
    public AudioSource audioSource;
}
