using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using FarmServer.Console;

namespace FarmServer.Tests.Console;

/// <summary>
/// The console as a browser without script sees it: cookies, redirects not followed, forms sent with the
/// anti-forgery token of the last page read (or without it, when a test says so).
/// </summary>
public sealed class ConsoleClient : IDisposable
{
    public const string Password = "a long enough password";

    readonly HttpClient http;
    readonly string root;
    public CookieContainer Cookies { get; } = new CookieContainer();
    /// <summary>The form token of the last page read.</summary>
    public string FormToken { get; private set; }

    public ConsoleClient(TestServer server, EmbeddedFarmServer on = null)
    {
        http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false });
        root = $"http://127.0.0.1:{(on ?? server.Server).Port}";
    }

    public sealed record Reply(int Status, string Location, string Body)
    {
        /// <summary>The figures the page marks with data-figure, as numbers.</summary>
        public Dictionary<string, double> Figures() => Regex.Matches(Body, "data-figure=\"([^\"]+)\">([^<]*)<").ToDictionary(
            m => WebUtility.HtmlDecode(m.Groups[1].Value),
            m => double.Parse(Regex.Replace(m.Groups[2].Value, "[^0-9.-]", ""), CultureInfo.InvariantCulture));
    }

    /// <summary>Adds an operator with the command the operators use, on the test server's store.</summary>
    public static void AddOperator(TestServer server, string name)
    {
        server.Options.Server.Database = server.DatabasePath;
        var output = new StringWriter();
        int code = OperatorCommand.Run(new[] { "console", "add-operator", name }, server.Options, () => Password, output, output, server.Clock);
        if (code != OperatorCommand.Done)
            throw new InvalidOperationException("add-operator failed: " + output);
    }

    public async Task<Reply> GetAsync(string path)
    {
        using var response = await http.GetAsync(root + path);
        return await ReadAsync(response);
    }

    public async Task<Reply> PostAsync(string path, Dictionary<string, string> form, bool withToken = true)
    {
        var fields = new Dictionary<string, string>(form);
        if (withToken)
            fields["_form"] = FormToken;
        using var response = await http.PostAsync(root + path, new FormUrlEncodedContent(fields));
        return await ReadAsync(response);
    }

    async Task<Reply> ReadAsync(HttpResponseMessage response)
    {
        string body = await response.Content.ReadAsStringAsync();
        var token = Regex.Match(body, "name=\"_form\" value=\"([0-9a-f]{64})\"");
        if (token.Success)
            FormToken = token.Groups[1].Value;
        return new Reply((int)response.StatusCode, response.Headers.Location?.ToString(), body);
    }

    public async Task<Reply> SignInAsync(string name, string password = Password)
    {
        await GetAsync("/console/sign-in");
        return await PostAsync("/console/sign-in", new() { ["name"] = name, ["password"] = password });
    }

    /// <summary>The session cookie's token, to check it never shows on a page.</summary>
    public string SessionToken => Cookies.GetCookies(new Uri(root + "/console/"))[ConsoleSessions.Cookie]?.Value;

    public void Dispose() => http.Dispose();
}
