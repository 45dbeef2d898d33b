using FarmGame.Shell;

namespace FarmGame.FarmClient;

/// <summary>Withdrawals: apply, conditions and history.</summary>
public partial class WebTest
{
    // Placeholder: the withdrawal issue sends "cash/apply" for the chosen tier here.
    public void RedeemPost(int order, LuaCallback callback) { }

    // Placeholder: the withdrawal issue sends "cash/history" and pushes the list to Lua here.
    public void RedeemHistory(LuaCallback callback) { }

    // Placeholder: the withdrawal issue sends "cash/info" and pushes the conditions to Lua here.
    public void RedeemInfoPost() { }
}
