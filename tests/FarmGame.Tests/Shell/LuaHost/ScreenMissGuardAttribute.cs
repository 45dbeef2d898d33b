using System.Reflection;
using Engine.Core;
using FarmGame.Shell.LuaHost;
using Xunit.Sdk;

namespace FarmGame.Tests.Shell.LuaHost;

/// <summary>
/// Fails any test during which a Lua screen named an object that is not there: a renamed object must not leave a
/// button quietly doing nothing. Set on the whole assembly; tests run one at a time, so one list serves.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class ScreenMissGuardAttribute : BeforeAfterTestAttribute
{
    private static readonly List<string> Misses = new();

    static ScreenMissGuardAttribute()
    {
        Debug.MessageLogged += (level, message) =>
        {
            if (level == Debug.Level.Error && message.StartsWith(LuaHelper.MissPrefix, StringComparison.Ordinal))
                lock (Misses) Misses.Add(message);
        };
    }

    public override void Before(MethodInfo methodUnderTest)
    {
        lock (Misses) Misses.Clear();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        string[] seen;
        lock (Misses)
        {
            seen = Misses.ToArray();
            Misses.Clear();
        }
        if (seen.Length > 0)
            throw new XunitException("A Lua screen named objects that are not there:\n" + string.Join("\n", seen.Distinct()));
    }
}
