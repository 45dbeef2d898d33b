namespace Engine.Routines;

/// <summary>Waits until the predicate holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : IWaitCondition
{
    public bool IsDone => predicate();
}
