/*
 * Checks the Lua libraries that screen scripts load with require, by running short chunks and
 * comparing what they return or raise. The constructor starts a LuaManager whose Main stores bit
 * and cjson as globals, so the chunks can use both without requiring them again. Run serves the
 * cases that succeed, while the error cases call DoString directly and inspect the LuaException.
 * The last test covers library names whose require must fail with an explanatory message.
 */
using Engine.Core;
using Engine.Hosting;
using FarmGame.Shell.LuaHost;
using NLua.Exceptions;

namespace FarmGame.Tests.Shell.LuaHost;

/// <summary>The native libraries the screens require: bit and the JSON codec work; the others say what is missing.</summary>
public sealed class LuaLibrariesTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LuaManager lua;

    public LuaLibrariesTests()
    {
        lua = new GameObject("Lua").AddComponent<LuaManager>();
        var bundles = new LuaBundles();
        bundles.AddFile("Main.lua", "function Main() bit = require('bit') cjson = require('cjson') end");
        lua.InitStart(bundles);
    }

    /// <summary>
    /// Lua is closed while the host that carries its object still exists.
    /// </summary>
    public void Dispose()
    {
        lua.Close();
        host.Dispose();
    }

    /// <summary>
    /// DoString returns all the chunk's results as an array, and this takes the first. Lua integers
    /// come back as long and strings as string, so expected values must have those exact types.
    /// </summary>
    private object Run(string chunk) => lua.DoString(chunk)[0];

    /// <summary>
    /// Results are wrapped to 32 bits and read as signed: 0xffffffff becomes -1 and 2^32 + 5
    /// becomes 5. Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Shift counts
    /// use their low five bits, so 33 shifts by 1. rshift fills with zeros, leaving 15 from -1
    /// shifted by 28, whereas arshift keeps the sign. Numeric strings are converted: '12' and 10
    /// share the bit 8.
    /// </summary>
    [Theory]
    [InlineData("return bit.band(0xff, 0x0f, 0x3c)", 12L)]
    [InlineData("return bit.bor(1, 2, 4)", 7L)]
    [InlineData("return bit.bxor(0xff, 0x0f)", 0xf0L)]
    [InlineData("return bit.bnot(0)", -1L)]
    [InlineData("return bit.tobit(0xffffffff)", -1L)]
    [InlineData("return bit.tobit(2^32 + 5)", 5L)]
    [InlineData("return bit.tobit(2.5)", 2L)]
    [InlineData("return bit.tobit(3.5)", 4L)]
    [InlineData("return bit.lshift(1, 31)", (long)int.MinValue)]
    [InlineData("return bit.lshift(1, 33)", 2L)]
    [InlineData("return bit.rshift(-1, 28)", 15L)]
    [InlineData("return bit.arshift(-256, 4)", -16L)]
    [InlineData("return bit.rol(0x12345678, 8)", 0x34567812L)]
    [InlineData("return bit.ror(0x12345678, 8)", 0x78123456L)]
    [InlineData("return bit.bswap(0x12345678)", 0x78563412L)]
    [InlineData("return bit.band('12', 10)", 8L)]
    public void Bit_operations_are_signed_32_bit(string chunk, long expected) => Assert.Equal(expected, Run(chunk));

    /// <summary>
    /// The second argument is the digit count, and a negative count selects capitals: -4 gives four
    /// upper-case digits. Fewer than eight digits keep the low end, so 0x1234abcd with 2 gives cd.
    /// </summary>
    [Theory]
    [InlineData("return bit.tohex(255)", "000000ff")]
    [InlineData("return bit.tohex(-1, -4)", "FFFF")]
    [InlineData("return bit.tohex(0x1234abcd, 2)", "cd")]
    public void Tohex_digits_and_case(string chunk, string expected) => Assert.Equal(expected, Run(chunk));

    [Fact]
    public void A_bad_bit_argument_is_a_clear_error_at_the_caller()
    {
        // The chunk is named caller, and finding that name in the message shows that the error
        // points at the Lua code which passed the table, not at the library.
        var e = Assert.ThrowsAny<LuaException>(() => lua.DoString("local x = bit.band(1, {})", "caller"));
        Assert.Contains("bad argument #2 to 'band' (number expected, got table)", e.Message);
        Assert.Contains("caller", e.Message);
    }

    [Fact]
    public void Json_round_trip_keeps_kinds_and_order_of_arrays()
    {
        // Whole numbers must decode to Lua integers, not floats, even beyond 32 bits as with
        // 12345678901234. A JSON null becomes cjson.null because a plain nil would leave a hole in
        // the table; here it keeps slot 5 and is written back as null.
        var text = (string)Run(@"
            local t = cjson.decode('{""a"":[1,2.5,""x"",true,null],""b"":{""c"":-7},""big"":12345678901234}')
            assert(math.type(t.a[1]) == 'integer' and t.a[2] == 2.5 and t.a[5] == cjson.null and t.b.c == -7)
            assert(t.big == 12345678901234 and math.type(t.big) == 'integer')
            return cjson.encode(t.a)");
        Assert.Equal("[1,2.5,\"x\",true,null]", text);
        Assert.Equal("{\"k\":\"中文\\\"\\n\"}", Run("return cjson.encode({ k = '中文\"\\n' })"));
        // An empty Lua table could be an array or an object; the codec writes it as an object.
        Assert.Equal("{}", Run("return cjson.encode({})"));
        Assert.Equal("0.1", Run("return cjson.encode(0.1)"));
        Assert.Equal("1e+20", Run("return cjson.encode(1e20)"));
        // Lua does not fix the order in which table keys are visited, so the text is decoded and
        // compared by content. In a mixed table the number key 1 turns into the string key '1'. If
        // the content is wrong, the raw text is returned and appears in the failure.
        Assert.Equal("{\"1\":\"a\",\"x\":1}", Run("local s = cjson.encode({ [1] = 'a', x = 1 }) local t = cjson.decode(s) return (t['1'] == 'a' and t.x == 1) and '{\"1\":\"a\",\"x\":1}' or s"));
        // A small hole is filled with null, in contrast to the gap from 1 to 100, which is refused
        // as excessively sparse.
        Assert.Equal("[1,null,3]", Run("return cjson.encode({ 1, nil, 3 })"));
    }

    [Theory]
    [InlineData("return cjson.encode({ [1] = 1, [100] = 2 })", "excessively sparse array")]
    [InlineData("return cjson.encode({ f = print })", "Cannot serialise function")]
    [InlineData("return cjson.encode({ [true] = 1 })", "table key must be a number or string")]
    [InlineData("return cjson.encode(0/0)", "must not be NaN or Infinity")]
    [InlineData("local t = {} t.t = t return cjson.encode(t)", "excessive nesting")]
    [InlineData("return cjson.decode('{\"a\":')", "")]
    [InlineData("return cjson.decode('[1,2')", "")]
    [InlineData("return cjson.decode('')", "T_END")]
    [InlineData("return cjson.decode('{} x')", "")]
    [InlineData("return cjson.decode(12)", "string expected")]
    public void Json_errors_are_raised_with_a_message(string chunk, string fragment)
    {
        var e = Assert.ThrowsAny<LuaException>(() => lua.DoString(chunk));
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void Safe_codec_returns_errors_and_settings_are_per_instance()
    {
        // The safe variant returns nil and an error value where the plain codec raises, so this
        // chunk needs no pcall.
        Assert.Equal("nil|", Run("local safe = require('cjson.safe') local v, err = safe.decode('{') return tostring(v) .. '|' .. (err and '' or 'none')"));
        // Sparse arrays are allowed on the new instance alone. The same table must still fail in
        // the shared cjson, which pcall turns into false and the chunk reports as true.
        Assert.Equal("{\"1\":1,\"100\":2}|true", Run(@"
            local other = cjson.new()
            other.encode_sparse_array(true)
            local s = other.encode({ [1] = 1, [100] = 2 })
            local ok = pcall(cjson.encode, { [1] = 1, [100] = 2 })
            local t = cjson.decode(s)
            return ((t['1'] == 1 and t['100'] == 2) and '{""1"":1,""100"":2}' or s) .. '|' .. tostring(not ok)"));
        Assert.Equal("null", Run("local c = cjson.new() c.encode_invalid_numbers('null') return c.encode(1/0)"));
        // Four nested arrays exceed the limit of 3, so pcall gives false and the chunk returns 3.
        // Zero counts as true in Lua, so a successful decode would return 0 and fail the
        // assertion.
        Assert.Equal(3L, Run("local c = cjson.new() c.decode_max_depth(3) local ok = pcall(c.decode, '[[[[1]]]]') return ok and 0 or 3"));
    }

    [Theory]
    [InlineData("pb", "protocol buffers")]
    [InlineData("protobuf", "protocol buffers")]
    [InlineData("sproto", "sproto")]
    [InlineData("lpeg", "lpeg")]
    [InlineData("socket", "LuaSocket")]
    [InlineData("socket.core", "LuaSocket")]
    public void Libraries_this_build_lacks_fail_at_require_naming_them(string name, string library)
    {
        // require itself must raise, so a screen stops at the line that asks for the library and
        // not later at its first use.
        var e = Assert.ThrowsAny<LuaException>(() => lua.DoString("return require('" + name + "')", "screen"));
        Assert.Contains("the native Lua library '", e.Message);
        Assert.Contains(library, e.Message);
        Assert.Contains("not part of this build", e.Message);
    }
}
