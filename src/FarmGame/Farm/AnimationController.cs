using Engine.Animation;
using Engine.Core;

namespace FarmGame.Farm;

/// <summary>Plays one animation clip on its own object when the scene asks; owns the animator it plays with.</summary>
public class AnimationController : MonoBehaviour
{
    public AnimationClip clip;
    private Animator playableGraph;
    public AnimationClip[] clips;

    // every clip plays as the one state, so a new request restarts from its beginning
    private const string StateName = "Play";

    public void Play() => Play(clip);

    public void Play(AnimationClip animationClip)
    {
        gameObject.SetActive(true);
        if (animationClip == null) return;
        if (playableGraph == null) playableGraph = gameObject.AddComponent<Animator>();
        playableGraph.AddState(StateName, animationClip);
        playableGraph.Play(StateName);
    }

    /// <summary>Plays clips[index] and returns its length in seconds; 0 and nothing done for any other index.</summary>
    public float Play(int index)
    {
        if (clips == null || index < 0 || index >= clips.Length) return 0f;
        var c = clips[index];
        Play(c);
        return c != null ? c.length : 0f;
    }

    /// <summary>The animator in use, or null while none is held.</summary>
    public Animator Graph => playableGraph;

    protected override void OnDisable()
    {
        if (playableGraph == null) return;
        Destroy(playableGraph);
        playableGraph = null;
    }
}
