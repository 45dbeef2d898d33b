namespace FarmServer.Farm;

/// <summary>
/// The fields a path's body may carry. The signed text joins values unescaped, so a value holding
/// "&amp;name=" of one of these fields could be read as two fields: such values are refused too,
/// and with the field names fixed, every signed text then stands for exactly one body.
/// </summary>
public sealed class FieldSet
{
    readonly HashSet<string> names;
    readonly string[] separators;

    FieldSet(HashSet<string> names)
    {
        this.names = names;
        separators = names.Select(n => "&" + n + "=").ToArray();
    }

    public IReadOnlySet<string> Names => names;

    public static FieldSet Of(params string[][] extras)
    {
        var names = new HashSet<string>(FarmRoutes.CommonFields, StringComparer.Ordinal);
        foreach (var group in extras)
            names.UnionWith(group);
        return new FieldSet(names);
    }

    /// <summary>Null when the fields fit; otherwise what is wrong, for the reply.</summary>
    public string? Problem(IReadOnlyDictionary<string, string> fields)
    {
        foreach (var (key, value) in fields)
        {
            if (!names.Contains(key))
                return $"field \"{key}\" is not used by this path";
            if (value.Contains('&'))
                foreach (string separator in separators)
                    if (value.Contains(separator, StringComparison.Ordinal))
                        return $"field \"{key}\" holds another field's name";
        }
        return null;
    }
}
