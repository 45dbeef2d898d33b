namespace FarmGame.Shell.LuaHost;

/// <summary>
/// The fixed set of classes Lua may reach, by full name. Every name must resolve: a missing class stops the Lua
/// runtime from starting rather than leaving the screens without it.
/// </summary>
public static class LuaBindings
{
    public static readonly string[] GameClasses =
    {
        "FarmGame.FarmClient.KLuaFunction", "FarmGame.Shell.Loading",
        "FarmGame.CashOut.Cash", "FarmGame.ChipsBox.Chips_Box", "FarmGame.Order.Land_Order", "FarmGame.Order.Reward",
        "FarmGame.CashOut.ConfigCash", "FarmGame.CashOut.Condition", "FarmGame.FarmClient.Desc", "FarmGame.CashOut.SingleTask",
        "FarmGame.CashOut.SingleRedeemConfig", "FarmGame.CashOut.SingleRedeemHistory",
        "FarmGame.Invite.InviteFriendsBean", "FarmGame.Invite.InviteRHistory",
        "FarmGame.Legacy.GameData", "FarmGame.Util.GameTool", "FarmGame.Legacy.ConstantsTool",
        "FarmGame.Legacy.APIRequest", "FarmGame.Legacy.HttpAPIManager", "FarmGame.Native.NativeTool",
        "FarmGame.Util.MyDebug", "FarmGame.Login.Test",
        "FarmGame.Shell.LuaHost.LuaBehaviour", "FarmGame.Shell.PanelManager", "FarmGame.Shell.ResourceManager",
        "FarmGame.Shell.SoundManager", "FarmGame.Shell.TimerManager", "FarmGame.Shell.ThreadManager", "FarmGame.Shell.LuaHost.LuaHelper",
    };

    public static readonly Type[] EngineClasses =
    {
        typeof(Engine.Core.GameObject), typeof(Engine.Core.RectTransform), typeof(Engine.Core.Time), typeof(Engine.Core.Application),
        typeof(Engine.Core.Debug), typeof(Engine.Core.Color), typeof(Engine.Core.Input), typeof(Engine.Core.KeyCode), typeof(Engine.Animation.Animator),
        typeof(Engine.UI.Image), typeof(Engine.UI.Text), typeof(Engine.UI.Button), typeof(Engine.UI.CanvasGroup),
        typeof(Engine.Tweening.Tweens), typeof(Engine.Tweening.Ease),
        typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3),
    };

    public static List<Type> Types()
    {
        var list = new List<Type>();
        var asm = typeof(LuaBindings).Assembly;
        foreach (var name in GameClasses)
            list.Add(asm.GetType(name) ?? throw new TypeLoadException("The Lua binding list names the class " + name + ", which does not exist."));
        list.AddRange(EngineClasses);
        return list;
    }
}
