using FarmGame.Util;
using Newtonsoft.Json;

namespace FarmGame.CashOut;

/// <summary>One withdrawal of the history.</summary>
public class SingleRedeemHistory
{
    public int cash_id;
    public int status;
    public string cash;
    public int chips;
    public int timestamp;

    /// <summary>Why the withdrawal was refused (status 2, its coins back in the balance); empty otherwise.</summary>
    public string reason;

    /// <summary>Not sent by the server: "timestamp" in local time, set by ChangeRedeemTimeStr.</summary>
    [JsonIgnore]
    public string redeemTimeStr;

    public void ChangeRedeemTimeStr() => redeemTimeStr = TimeUtils.GetTimestampFormat(timestamp, "yyyy-MM-dd HH:mm:ss");
}
