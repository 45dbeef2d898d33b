namespace FarmGame.Farm;

/// <summary>A victim's plot: its planting time.</summary>
public class SingleLandTimestamp
{
    public int timestamp;
}
