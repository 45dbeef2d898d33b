namespace Engine.Routines;

/// <summary>Anything a routine can wait on: it resumes once the condition reports done.</summary>
public interface IWaitCondition
{
    bool IsDone { get; }
}
