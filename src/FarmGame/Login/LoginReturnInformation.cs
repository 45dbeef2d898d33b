/*
 * Carries a login reply as plain public fields without behaviour; a number nobody assigned reads
 * 0, the same as a sent 0, while an unassigned text or pieces list reads null.
 */
using FarmGame.CashOut;
using FarmGame.ChipsBox;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Order;
using FarmGame.RedCoin;

namespace FarmGame.Login;

/// <summary>The "data" of the login replies.</summary>
public class LoginReturnInformation
{
    public int user_id;
    public string authorization;
    public Balance balance;
    public string date;
    public string country;
    public int country_code;
    public Land land;
    public Chips_Box chips_box;
    public int open_rp;
    public Land_Order land_order;
    public List<int> pieces;
    public int clear_rp;
    public Bobpop bobpop;
    public int daily_ad_count;
    public Cash cash;
}
