/*
 * Carries one wheel reward as plain data, with no checks of its own.
 */
namespace FarmGame.Order;

/// <summary>One order-wheel reward.</summary>
public class Reward
{
    public int order;
    public string type;
    public double amount;
}
