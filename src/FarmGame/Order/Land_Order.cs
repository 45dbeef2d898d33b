/*
 * Carries the daily order as plain data; its reference fields start null.
 */
namespace FarmGame.Order;

/// <summary>The daily order.</summary>
public class Land_Order
{
    public Dictionary<string, int> items;
    public int key;
    public int claim_count;
    public Reward reward;
    public int total_complete;
}
