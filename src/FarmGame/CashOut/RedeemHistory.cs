namespace FarmGame.CashOut;

/// <summary>The withdrawal history.</summary>
public class RedeemHistory
{
    public List<SingleRedeemHistory> cash_history;
}
