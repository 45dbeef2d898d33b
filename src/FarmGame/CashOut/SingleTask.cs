namespace FarmGame.CashOut;

/// <summary>One withdrawal condition.</summary>
public class SingleTask
{
    public string type;
    public int amount;
}
