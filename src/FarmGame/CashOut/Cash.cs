/*
 * Holds one number per string key and a separate first_day number.
 */
namespace FarmGame.CashOut;

/// <summary>Withdrawal counters.</summary>
public class Cash
{
    public Dictionary<string, int> count;
    public int first_day;
}
