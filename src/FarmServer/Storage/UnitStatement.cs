using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Npgsql;

namespace FarmServer.Storage;

/// <summary>
/// Builds a unit's one closing statement: its writes, its admission and its checks, each a part of
/// one data-modifying WITH, so the database runs one statement (one executor start, one parse of
/// the message) where it ran one per write. The statement returns one number: the transaction's
/// own id when asked for (the version of the rows it wrote), else 0; a check that did not find its
/// one row makes it fail (a text that is no number), and with it everything the statement did.
/// The text of each combination of parts is built once and its commands are kept, so Npgsql
/// prepares each text once per connection and reuses it.
/// </summary>
sealed class UnitStatement
{
    /// <summary>What a failed check makes the statement fail with.</summary>
    public const string CheckFailed = "no row changed";

    /// <summary>
    /// One write or check, with the store's "@name" parameters. A checked part must find (or change)
    /// one row; with OrFound, a SELECT of the same parameters, a row it finds counts as well (a
    /// signature already recorded on the same read-only path).
    /// </summary>
    public readonly record struct Part(string Sql, (string Name, object? Value)[] Parameters, bool Checked, string? OrFound = null);

    // the parts' texts and kinds of one statement, compared by value
    sealed class Shape : IEquatable<Shape>
    {
        public readonly List<(string Sql, bool Checked, string? OrFound)> Parts = new List<(string, bool, string?)>();
        public bool Version;

        public bool Equals(Shape? other)
        {
            if (other == null || other.Version != Version || other.Parts.Count != Parts.Count)
                return false;
            for (int i = 0; i < Parts.Count; i++)
                if (Parts[i].Checked != other.Parts[i].Checked || !string.Equals(Parts[i].Sql, other.Parts[i].Sql, StringComparison.Ordinal)
                    || !string.Equals(Parts[i].OrFound, other.Parts[i].OrFound, StringComparison.Ordinal))
                    return false;
            return true;
        }

        public override bool Equals(object? obj) => Equals(obj as Shape);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.Add(Version);
            foreach (var (sql, isChecked, orFound) in Parts)
            {
                hash.Add(sql, StringComparer.Ordinal);
                hash.Add(isChecked);
                hash.Add(orFound, StringComparer.Ordinal);
            }
            return hash.ToHashCode();
        }

        public Shape Copy()
        {
            var copy = new Shape { Version = Version };
            copy.Parts.AddRange(Parts);
            return copy;
        }
    }

    sealed class Kept
    {
        public string Text = "";
        public int Parameters;
        public readonly List<NpgsqlBatchCommand> Commands = new List<NpgsqlBatchCommand>();
        public int InUse;
    }

    static readonly Regex ParameterName = new Regex("@([A-Za-z_][A-Za-z0-9_]*)", RegexOptions.CultureInvariant);

    readonly Dictionary<Shape, Kept> kept = new Dictionary<Shape, Kept>();
    readonly List<Kept> used = new List<Kept>();
    // the shape looked up: reused, copied only when it is new
    readonly Shape probe = new Shape();

    /// <summary>Commands may be handed out again (the batch they went in has been sent).</summary>
    public void Release()
    {
        foreach (var k in used)
            k.InUse = 0;
        used.Clear();
    }

    /// <summary>The command of the parts, bound; null when there are none. Each call gives a command of its own until Release.</summary>
    /// <param name="version">the statement returns the transaction's id</param>
    public NpgsqlBatchCommand? Build(IReadOnlyList<Part> parts, bool version, out bool anyChecked)
    {
        anyChecked = false;
        if (parts.Count == 0 && !version)
            return null;
        probe.Parts.Clear();
        probe.Version = version;
        int count = 0;
        foreach (var part in parts)
        {
            probe.Parts.Add((part.Sql, part.Checked, part.OrFound));
            anyChecked |= part.Checked;
            count += part.Parameters.Length;
        }
        if (!kept.TryGetValue(probe, out var shape))
        {
            shape = new Kept { Text = Compose(parts, version), Parameters = count };
            kept.Add(probe.Copy(), shape);
        }
        if (shape.InUse == 0)
            used.Add(shape);
        if (shape.InUse == shape.Commands.Count)
        {
            var created = new NpgsqlBatchCommand(shape.Text);
            for (int i = 0; i < shape.Parameters; i++)
                created.Parameters.Add(new NpgsqlParameter());
            shape.Commands.Add(created);
        }
        var command = shape.Commands[shape.InUse++];
        int at = 0;
        foreach (var part in parts)
            foreach (var (_, value) in part.Parameters)
                command.Parameters[at++].Value = value switch
                {
                    null => DBNull.Value,
                    Utf8Text text => text.ToString(),
                    var v => v,
                };
        return command;
    }

    static string Compose(IReadOnlyList<Part> parts, bool version)
    {
        string value = version ? "(pg_current_xact_id()::text::bigint % 4294967296)::text" : "'0'";
        var text = new StringBuilder();
        var conditions = new List<string>();
        int offset = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            string sql = Numbered(part.Sql.TrimEnd().TrimEnd(';'), part.Parameters, offset);
            string? orFound = part.OrFound == null ? null : Numbered(part.OrFound, part.Parameters, offset);
            offset += part.Parameters.Length;
            bool select = sql.StartsWith("SELECT", StringComparison.OrdinalIgnoreCase);
            text.Append(i == 0 ? "WITH " : ", ").Append('w').Append(i.ToString(CultureInfo.InvariantCulture)).Append(" AS (").Append(sql);
            if (part.Checked && !select)
                text.Append(" RETURNING 1");
            text.Append(')');
            if (part.Checked)
                conditions.Add("(SELECT count(*) FROM w" + i.ToString(CultureInfo.InvariantCulture) + ")" +
                    (orFound == null ? "" : " + (SELECT count(*) FROM (" + orFound + ") f)") + " = 1");
        }
        if (parts.Count > 0)
            text.Append(' ');
        if (conditions.Count == 0)
            text.Append("SELECT CAST(").Append(value).Append(" AS bigint)");
        else
            text.Append("SELECT CAST(CASE WHEN ").Append(string.Join(" AND ", conditions)).Append(" THEN ").Append(value)
                .Append(" ELSE '").Append(CheckFailed).Append("' END AS bigint)");
        return text.ToString();
    }

    /// <summary>The text with its "@name" parameters numbered from offset + 1 in the order they are given.</summary>
    internal static string Numbered(string sql, (string Name, object? Value)[] parameters, int offset)
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++)
            names.TryAdd(parameters[i].Name.TrimStart('@'), offset + i + 1);
        return ParameterName.Replace(sql, m => names.TryGetValue(m.Groups[1].Value, out int n) ? "$" + n.ToString(CultureInfo.InvariantCulture) : m.Value);
    }
}
