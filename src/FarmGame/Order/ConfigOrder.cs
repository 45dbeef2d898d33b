namespace FarmGame.Order;

/// <summary>The slots of the order wheel.</summary>
public class ConfigOrder
{
    public List<Reward> rewards;
}
