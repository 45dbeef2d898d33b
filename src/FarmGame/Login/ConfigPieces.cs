namespace FarmGame.Login;

/// <summary>Pieces needed per piece kind.</summary>
public class ConfigPieces
{
    public List<int> redeem_need;
}
