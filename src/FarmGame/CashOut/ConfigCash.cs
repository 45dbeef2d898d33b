/*
 * Joins the withdrawal conditions with the list of tiers.
 */
namespace FarmGame.CashOut;

/// <summary>Withdrawal rules.</summary>
public class ConfigCash
{
    public Condition condition;
    public List<SingleRedeemConfig> list;
}
