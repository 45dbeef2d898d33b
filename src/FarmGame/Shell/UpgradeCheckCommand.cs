using FarmGame.Legacy;

namespace FarmGame.Shell;

/// <summary>Registers the HTTP API manager of the older request stack.</summary>
public sealed class UpgradeCheckCommand : ICommand
{
    public void Execute() => AppFacade.Instance.AddManager<HttpAPIManager>(ManagerName.HttpAPI);
}
