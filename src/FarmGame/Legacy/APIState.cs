namespace FarmGame.Legacy;

/// <summary>Login progress of the general API.</summary>
public enum APIState
{
    Init = 0,
    upgrade_check = 1,
    login = 2,
    config = 3,
}
