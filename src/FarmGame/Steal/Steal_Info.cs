/*
 * Data VictimFarm reads for a visit; bonus is a plot number counted from 1.
 */
using FarmGame.Farm;

namespace FarmGame.Steal;

/// <summary>The steal target.</summary>
public class Steal_Info
{
    public List<SingleLandTimestamp> lands;
    public int bonus;
    public int steal_rp;
    public StealUser steal_user;
}
