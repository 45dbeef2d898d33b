/*
 * Plain data without logic; each section keeps its own feature's type, and one nobody assigns
 * stays at its default.
 */
using FarmGame.CashOut;
using FarmGame.Farm;
using FarmGame.Invite;
using FarmGame.Order;

namespace FarmGame.Login;

/// <summary>The "configs" of the configuration reply.</summary>
public class LoginConfig
{
    public ConfigLand land;
    public ConfigOrder land_order;
    public ConfigPieces pieces;
    public ConfigCash cash;
    public InviteConfigBean custom_invite;
    public ConfigSupport support;
}
