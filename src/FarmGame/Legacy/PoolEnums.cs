/*
 * Ties each pool id to the text key under which PoolManager files its objects.
 */
namespace FarmGame.Legacy;

/// <summary>Ids of the object pools and their text keys.</summary>
public static class PoolEnums
{
    public enum PoolId
    {
        None = 0,
        Coin_s_yellow = 1,
        Coin_m_yellow = 2,
        Coin_l_yellow = 3,
        Coin_s_green = 4,
        Coin_m_green = 5,
        Coin_power = 6,
        Obs_spin_a = 7,
        Obs_spin_b = 8,
        Obs_spin_c = 9,
        Obs_spin_d = 10,
        Special_1 = 11,
        Special_2 = 12,
        Special_3 = 13,
    }

    public static readonly string[] PoolKey = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13" };

    /// <summary>
    /// The id is the index into PoolKey, so a new id needs its key at the same position; Special_3
    /// reads index 13, the last.
    /// </summary>
    public static string GetPoolKey(PoolId id) => PoolKey[(int)id];
}
