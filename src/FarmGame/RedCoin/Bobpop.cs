namespace FarmGame.RedCoin;

/// <summary>The floating red-coin bubble.</summary>
public class Bobpop
{
    public int count;
    public int chips;
}
