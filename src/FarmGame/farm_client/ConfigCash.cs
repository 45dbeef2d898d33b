/*
 * Groups the withdrawal conditions with the list of redeem entries.
 */
namespace FarmGame.FarmClient;

/// <summary>Withdrawal rules.</summary>
public class ConfigCash
{
    public Condition condition;
    public List<SingleRedeemConfig> list;
}
