namespace Engine.Animation;

/// <summary>At a time in a clip, a method of the animated object's behaviours is called by name.</summary>
public sealed class AnimationEvent
{
    public float time;
    public required string functionName;
    /// <summary>Argument passed when the method takes one (an int, float, string or object).</summary>
    public object? parameter;
}
