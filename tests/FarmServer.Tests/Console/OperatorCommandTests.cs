/*
 * Runs the operator command in process, with the password supplied by a callback, and compares its
 * exit code with the one each row expects. Rows that end in Done go on to sign in over HTTP, which
 * shows that the stored operator works and not just that the command reported success.
 */
using FarmServer.Console;
using Xunit;

namespace FarmServer.Tests.Console;

/// <summary>The command that makes operators: what it refuses, with its exit codes, and that the operator it makes signs in.</summary>
public sealed class OperatorCommandTests
{
    [Theory]
    [InlineData(new[] { "console" }, "a long enough password", OperatorCommand.Usage)]
    [InlineData(new[] { "console", "remove-operator", "ann" }, "a long enough password", OperatorCommand.Usage)]
    [InlineData(new[] { "console", "add-operator", "ann smith" }, "a long enough password", OperatorCommand.Refused)]
    [InlineData(new[] { "console", "add-operator", "ann" }, "short", OperatorCommand.Refused)]
    [InlineData(new[] { "console", "add-operator", "ann" }, null, OperatorCommand.Refused)]
    [InlineData(new[] { "console", "add-operator", "ops" }, "a long enough password", OperatorCommand.Taken)]
    [InlineData(new[] { "console", "add-operator", "Ann" }, "a long enough password", OperatorCommand.Done)]
    public async Task The_command_refuses_what_will_not_do_and_adds_one_that_signs_in(string[] args, string password, int expected)
    {
        await using var server = await TestServer.StartAsync();
        // Makes the name ops already taken for the row that expects Taken. It also points
        // server.Options at the test database, which the Run call below relies on.
        ConsoleClient.AddOperator(server, "ops");
        var said = new StringWriter();
        // One writer receives both outputs, so the password check below covers whatever the
        // command prints to either.
        int code = OperatorCommand.Run(args, server.Options, () => password, said, said, server.Clock);
        Assert.True(code == expected, $"expected exit code {expected}, got {code}: {said}");
        if (password != null)
            Assert.False(said.ToString().Contains(password, StringComparison.Ordinal), "the command must not print the password");
        if (code != OperatorCommand.Done)
            return;
        using var console = new ConsoleClient(server);
        // The row adds Ann and signs in as ann, so the case of the name must not matter.
        var signed = await console.SignInAsync("ann", password);
        Assert.True(signed.Status == 303 && signed.Location == "/console/economy", "the new operator signs in, got " + signed.Status);
    }
}
