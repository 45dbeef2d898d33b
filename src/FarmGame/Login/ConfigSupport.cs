namespace FarmGame.Login;

/// <summary>The "support" of the configuration: where the player writes to, and where a friend gets the game.</summary>
public class ConfigSupport
{
    public string contact_mail;
    public string download_url;
}
