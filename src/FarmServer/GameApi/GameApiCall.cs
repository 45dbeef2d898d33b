using System.Text.RegularExpressions;

namespace FarmServer.GameApi;

/// <summary>One checked request: its fields, the account its token names (0 when not authorised) and the time.</summary>
sealed class GameApiCall
{
    public const long ChinaOffsetSeconds = 28_800;

    public required IReadOnlyDictionary<string, string> Fields { get; init; }
    public long AccountId { get; init; }
    public string Token { get; init; } = "";
    public long Now { get; init; }

    /// <summary>The account whose stored password the request's "email" and "password" matched (0: none), with that hash.</summary>
    public long PasswordAccount { get; init; }
    public string? PasswordHash { get; init; }

    /// <summary>The hash of the request's "password", made before the transaction, for operations that store it.</summary>
    public string? NewPasswordHash { get; init; }

    /// <summary>The China-time (UTC+8) day number of now; daily things turn over at its midnight.</summary>
    public long Day => (Now + ChinaOffsetSeconds) / 86_400;

    public string Text(string name) => Fields.TryGetValue(name, out var v) ? v ?? "" : "";

    /// <summary>The field, trimmed; refused when empty or longer than max.</summary>
    public string Required(string name, int max)
    {
        var v = Text(name).Trim();
        if (v.Length == 0) throw new GameApiRefused(GameApiCodes.InvalidArgument, name + " is missing");
        if (v.Length > max) throw new GameApiRefused(GameApiCodes.InvalidArgument, name + " is too long");
        return v;
    }

    public int Integer(string name, int min, int max)
    {
        if (!int.TryParse(Text(name), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new GameApiRefused(GameApiCodes.InvalidArgument, name + " must be a number from " + min + " to " + max);
        return v;
    }

    static readonly Regex EmailShape = new Regex(@"^[^@\s]{1,64}@[^@\s]+\.[^@\s]+$", RegexOptions.CultureInvariant);

    public string Email(string name)
    {
        var v = Required(name, 254);
        if (!EmailShape.IsMatch(v)) throw new GameApiRefused(GameApiCodes.InvalidArgument, name + " is not an e-mail address");
        return v.ToLowerInvariant();
    }
}
