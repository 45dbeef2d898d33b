/*
 * Lists the game and engine classes offered to Lua and checks that their names do not clash. Types
 * joins the two arrays, game classes first, and throws on the first repeated name, so a caller
 * gets either a complete list or none. A class missing from both arrays is not in the result.
 */
namespace FarmGame.Shell.LuaHost;

/// <summary>
/// The fixed set of classes Lua may reach, each under its own name. Two classes that would take the same name stop
/// the Lua runtime from starting rather than leaving the screens with whichever was bound last.
/// </summary>
public static class LuaBindings
{
    /// <summary>
    /// The entries are compile-time references, so renaming a class in C# still builds but changes
    /// the name it is listed under; Lua scripts using the old name must be changed with it.
    /// </summary>
    public static readonly Type[] GameClasses =
    {
        typeof(FarmGame.FarmClient.KLuaFunction), typeof(FarmGame.Shell.Loading), typeof(FarmGame.CashOut.Cash),
        typeof(FarmGame.ChipsBox.Chips_Box), typeof(FarmGame.Order.Land_Order), typeof(FarmGame.Order.Reward),
        typeof(FarmGame.CashOut.ConfigCash), typeof(FarmGame.CashOut.Condition), typeof(FarmGame.FarmClient.Desc),
        typeof(FarmGame.CashOut.SingleTask), typeof(FarmGame.CashOut.SingleRedeemConfig),
        typeof(FarmGame.CashOut.SingleRedeemHistory), typeof(FarmGame.Invite.InviteFriendsBean),
        typeof(FarmGame.Invite.InviteRHistory), typeof(FarmGame.Legacy.GameData), typeof(FarmGame.Util.GameTool),
        typeof(FarmGame.Legacy.ConstantsTool), typeof(FarmGame.Legacy.APIRequest),
        typeof(FarmGame.Legacy.HttpAPIManager), typeof(FarmGame.Native.NativeTool), typeof(FarmGame.Util.MyDebug),
        typeof(FarmGame.Login.Test), typeof(LuaBehaviour), typeof(FarmGame.Shell.PanelManager),
        typeof(FarmGame.Shell.ResourceManager), typeof(FarmGame.Shell.SoundManager),
        typeof(FarmGame.Shell.TimerManager), typeof(FarmGame.Shell.ThreadManager), typeof(LuaHelper),
    };

    /// <summary>
    /// Kept apart from the game's classes only for reading; both arrays go through the same name
    /// check, so a game class may not reuse a name such as "Color" or "Text".
    /// </summary>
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
        var list = new List<Type>(GameClasses);
        list.AddRange(EngineClasses);
        var names = new HashSet<string>();
        // Compares the short name without its namespace: FarmGame.Login.Test counts as "Test", so
        // a Test class from another namespace would throw here, as would listing one class twice.
        // Case matters, so "Test" and "test" do not clash.
        foreach (var t in list)
            if (!names.Add(t.Name))
                throw new InvalidOperationException("The Lua binding list binds two classes under the name " + t.Name + ".");
        // A new list is made on each call, so a caller may change it without affecting the arrays.
        return list;
    }
}
