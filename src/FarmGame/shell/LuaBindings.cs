/*
 * Lists the types offered to Lua and turns them into one list of Type objects. Game classes are
 * held as names and looked up in this assembly when Types runs, while engine and vector types are
 * compile-time references. Types puts the game classes first and throws on the first name it
 * cannot find.
 */
namespace FarmGame.Shell;

/// <summary>
/// The fixed set of classes Lua may reach, by full name. Every name must resolve: a missing class stops the Lua
/// runtime from starting rather than leaving the screens without it.
/// </summary>
public static class LuaBindings
{
    /// <summary>
    /// Names are matched exactly, with case and namespace, so renaming or moving a class means
    /// editing its entry here; the compiler does not check these strings.
    /// </summary>
    public static readonly string[] GameClasses =
    {
        "FarmGame.FarmClient.KLuaFunction", "FarmGame.Shell.Loading",
        "FarmGame.FarmClient.Cash", "FarmGame.FarmClient.Chips_Box", "FarmGame.FarmClient.Land_Order", "FarmGame.FarmClient.Reward",
        "FarmGame.FarmClient.ConfigCash", "FarmGame.FarmClient.Condition", "FarmGame.FarmClient.Desc", "FarmGame.FarmClient.SingleTask",
        "FarmGame.FarmClient.SingleRedeemConfig", "FarmGame.FarmClient.SingleRedeemHistory",
        "FarmGame.Invite.InviteFriendsBean", "FarmGame.Invite.InviteRHistory",
        "FarmGame.Util.GameData", "FarmGame.Util.GameTool", "FarmGame.Util.ConstantsTool",
        "FarmGame.Reporting.APIRequest", "FarmGame.Reporting.HttpAPIManager", "FarmGame.Native.NativeTool",
        "FarmGame.Util.MyDebug", "FarmGame.Util.Test",
        "FarmGame.Shell.LuaBehaviour", "FarmGame.Shell.PanelManager", "FarmGame.Shell.ResourceManager",
        "FarmGame.Shell.SoundManager", "FarmGame.Shell.TimerManager", "FarmGame.Shell.ThreadManager", "FarmGame.Shell.LuaHelper",
    };

    /// <summary>
    /// Types from other assemblies belong here, because the name lookup in Types searches only the
    /// assembly of this class.
    /// </summary>
    public static readonly Type[] EngineClasses =
    {
        typeof(Engine.GameObject), typeof(Engine.RectTransform), typeof(Engine.Time), typeof(Engine.Application),
        typeof(Engine.Debug), typeof(Engine.Color), typeof(Engine.Input), typeof(Engine.KeyCode), typeof(Engine.Animator),
        typeof(Engine.UI.Image), typeof(Engine.UI.Text), typeof(Engine.UI.Button), typeof(Engine.UI.CanvasGroup),
        typeof(Engine.Tweening.Tweens), typeof(Engine.Tweening.Ease),
        typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3),
    };

    /// <summary>
    /// Builds a new list on each call, so a caller can change it without altering the arrays.
    /// </summary>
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
