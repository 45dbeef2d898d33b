/*
 * Carries the plot state LandController draws from; it refuses harvests once land_rp is zero or
 * less.
 */
namespace FarmGame.Farm;

/// <summary>The player's plots.</summary>
public class Land
{
    public List<SingleLand> lands;
    public List<int> storage;
    public int land_rp;
    public int land_claim_count;
}
