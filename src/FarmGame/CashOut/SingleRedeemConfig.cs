/*
 * Carries an order number, a whole chips amount and a fractional cash amount.
 */
namespace FarmGame.CashOut;

/// <summary>One withdrawal tier.</summary>
public class SingleRedeemConfig
{
    public int order;
    public int chips;
    public double cash;
}
