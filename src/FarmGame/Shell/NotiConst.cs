namespace FarmGame.Shell;

/// <summary>Names of the two start-up commands.</summary>
public static class NotiConst
{
    public const string UPGRADE_CHECK = "UpgradeCheck";
    public const string START_UP = "StartUp";
}
