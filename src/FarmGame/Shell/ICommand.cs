namespace FarmGame.Shell;

/// <summary>A start-up command run by name through the facade.</summary>
public interface ICommand
{
    void Execute();
}
