using System.Globalization;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace FarmGame.Shell.LuaHost;

/// <summary>
/// The "bit" library of the Lua screens (the LuaBitOp interface): 32-bit operations whose results are signed
/// 32-bit integers. Numbers are taken modulo 2^32; a float is rounded to the nearest integer first (ties to
/// even). Each C function answers (nil, message) for a bad argument; the module's Lua side raises it.
/// </summary>
internal static class LuaBit
{
    // kept in fields: the runtime holds only native pointers to them
    private static readonly LuaFunction TobitFn = s => Unary(s, "tobit", x => x);
    private static readonly LuaFunction BnotFn = s => Unary(s, "bnot", x => ~x);
    private static readonly LuaFunction BswapFn = s => Unary(s, "bswap", x => System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(x));
    private static readonly LuaFunction BandFn = s => Fold(s, "band", (a, b) => a & b);
    private static readonly LuaFunction BorFn = s => Fold(s, "bor", (a, b) => a | b);
    private static readonly LuaFunction BxorFn = s => Fold(s, "bxor", (a, b) => a ^ b);
    private static readonly LuaFunction LshiftFn = s => Shift(s, "lshift", (x, n) => (int)((uint)x << n));
    private static readonly LuaFunction RshiftFn = s => Shift(s, "rshift", (x, n) => (int)((uint)x >> n));
    private static readonly LuaFunction ArshiftFn = s => Shift(s, "arshift", (x, n) => x >> n);
    private static readonly LuaFunction RolFn = s => Shift(s, "rol", (x, n) => (int)System.Numerics.BitOperations.RotateLeft((uint)x, n));
    private static readonly LuaFunction RorFn = s => Shift(s, "ror", (x, n) => (int)System.Numerics.BitOperations.RotateRight((uint)x, n));
    private static readonly LuaFunction TohexFn = Tohex;

    /// <summary>Name and native function of each operation.</summary>
    public static readonly (string name, LuaFunction fn)[] Functions =
    {
        ("tobit", TobitFn), ("tohex", TohexFn), ("bnot", BnotFn), ("band", BandFn), ("bor", BorFn), ("bxor", BxorFn),
        ("lshift", LshiftFn), ("rshift", RshiftFn), ("arshift", ArshiftFn), ("rol", RolFn), ("ror", RorFn), ("bswap", BswapFn),
    };

    /// <summary>The number at index i as a 32-bit value, or false when it is not a number.</summary>
    internal static bool TryBit(LuaState L, int i, out int value)
    {
        var asInteger = L.ToIntegerX(i);
        if (asInteger.HasValue)
        {
            value = unchecked((int)asInteger.Value);
            return true;
        }
        var asNumber = L.ToNumberX(i);
        if (!asNumber.HasValue)
        {
            value = 0;
            return false;
        }
        value = Normalize(asNumber.Value);
        return true;
    }

    /// <summary>A float modulo 2^32, rounded to the nearest integer (the classic 2^52 + 2^51 addition).</summary>
    internal static int Normalize(double d) => unchecked((int)BitConverter.DoubleToInt64Bits(d + 6755399441055744.0));

    private static int Bad(LuaState L, string fn, int arg)
    {
        var got = L.TypeName(L.Type(arg));
        L.SetTop(0);
        L.PushNil();
        L.PushString(string.Format(CultureInfo.InvariantCulture, "bad argument #{0} to '{1}' (number expected, got {2})", arg, fn, got));
        return 2;
    }

    private static int Push(LuaState L, int result)
    {
        L.SetTop(0);
        L.PushInteger(result);
        return 1;
    }

    private static int Unary(LuaState L, string fn, Func<int, int> op) =>
        TryBit(L, 1, out var x) ? Push(L, op(x)) : Bad(L, fn, 1);

    private static int Fold(LuaState L, string fn, Func<int, int, int> op)
    {
        if (!TryBit(L, 1, out var acc)) return Bad(L, fn, 1);
        var n = L.GetTop();
        for (var i = 2; i <= n; i++)
        {
            if (!TryBit(L, i, out var next)) return Bad(L, fn, i);
            acc = op(acc, next);
        }
        return Push(L, acc);
    }

    private static int Shift(LuaState L, string fn, Func<int, int, int> op)
    {
        if (!TryBit(L, 1, out var x)) return Bad(L, fn, 1);
        if (!TryBit(L, 2, out var n)) return Bad(L, fn, 2);
        return Push(L, op(x, n & 31));
    }

    /// <summary>tohex(x [, n]): |n| hex digits (8 by default), upper case when n is negative.</summary>
    private static int Tohex(IntPtr state)
    {
        var L = LuaState.FromIntPtr(state);
        if (!TryBit(L, 1, out var x)) return Bad(L, "tohex", 1);
        var n = 8;
        if (!L.IsNoneOrNil(2) && !TryBit(L, 2, out n)) return Bad(L, "tohex", 2);
        var upper = n < 0;
        if (upper) n = n == int.MinValue ? 8 : -n;
        if (n > 8) n = 8;
        var text = ((uint)x).ToString(upper ? "X8" : "x8", CultureInfo.InvariantCulture);
        L.SetTop(0);
        L.PushString(text.Substring(8 - n));
        return 1;
    }

    private static int Unary(IntPtr s, string fn, Func<int, int> op) => Unary(LuaState.FromIntPtr(s), fn, op);
    private static int Fold(IntPtr s, string fn, Func<int, int, int> op) => Fold(LuaState.FromIntPtr(s), fn, op);
    private static int Shift(IntPtr s, string fn, Func<int, int, int> op) => Shift(LuaState.FromIntPtr(s), fn, op);
}
