namespace FarmGame.FarmClient;

/// <summary>Red-coin balance held by the server.</summary>
public class Balance
{
    public double money;
    public int chips;
}
