#nullable enable
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>
/// xunit's assertions, with a failed True or False saying what was expected: the condition as written in the test,
/// unless the test gave a message of its own. Every test project takes this as its Assert.
/// </summary>
public class Assert : Xunit.Assert
{
    protected Assert() { }

    public static void True([DoesNotReturnIf(false)] bool condition, string? message = null,
        [CallerArgumentExpression(nameof(condition))] string? expression = null) =>
        Xunit.Assert.True(condition, message ?? "expected " + expression);

    public static void True([DoesNotReturnIf(false)] bool? condition, string? message = null,
        [CallerArgumentExpression(nameof(condition))] string? expression = null) =>
        Xunit.Assert.True(condition, message ?? "expected " + expression);

    public static void False([DoesNotReturnIf(true)] bool condition, string? message = null,
        [CallerArgumentExpression(nameof(condition))] string? expression = null) =>
        Xunit.Assert.False(condition, message ?? "expected not " + expression);

    public static void False([DoesNotReturnIf(true)] bool? condition, string? message = null,
        [CallerArgumentExpression(nameof(condition))] string? expression = null) =>
        Xunit.Assert.False(condition, message ?? "expected not " + expression);
}
