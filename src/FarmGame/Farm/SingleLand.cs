namespace FarmGame.Farm;

/// <summary>One plot: planting time (0 = locked), water units, manure, yield of the cycle, what harvesting it pays.</summary>
public class SingleLand
{
    public int timestamp;
    public int water;
    public int manure;
    public int grow_chips;
    public int claim_chips;
}
