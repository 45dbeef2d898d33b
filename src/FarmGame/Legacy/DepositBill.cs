namespace FarmGame.Legacy;

/// <summary>A deposit in progress: its client secret and how far it got.</summary>
public sealed class DepositBill
{
    public string ClientSecret = "";
    public BillState state = BillState.Init;
}
