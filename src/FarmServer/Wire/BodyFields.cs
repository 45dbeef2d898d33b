using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace FarmServer.Wire;

/// <summary>
/// A JSON request body of texts, as the farm paths and the general API both take it: read up to the size cap,
/// then checked field by field, so that nothing a client can send reaches a handler as something it cannot store.
/// </summary>
public static class BodyFields
{
    public const int MaxFieldLength = 4096;
    public const int MaxNameLength = 64;

    /// <summary>The whole body, or null once it passes the cap (with or without a length given).</summary>
    public static async Task<byte[]?> ReadAsync(HttpContext http, int cap)
    {
        if (http.Request.ContentLength > cap)
            return null;
        // straight from the connection's buffers: no chunk and no stream of our own for each request
        var reader = http.Request.BodyReader;
        while (true)
        {
            var read = await reader.ReadAsync();
            var buffer = read.Buffer;
            if (buffer.Length > cap)
            {
                reader.AdvanceTo(buffer.Start, buffer.End);
                return null;
            }
            if (read.IsCompleted)
            {
                byte[] body = buffer.ToArray();
                reader.AdvanceTo(buffer.End);
                return body;
            }
            reader.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    /// <summary>
    /// The body must be one JSON object whose values are all texts, each name once; key order is kept. A
    /// leading byte order mark is skipped. Text that is not valid UTF-8 (or escapes a lone surrogate) is
    /// refused like any other malformed body (badText tells it apart), and so is a NUL character. False with the
    /// problem when it is not.
    /// </summary>
    public static bool TryParse(byte[] body, [NotNullWhen(true)] out Dictionary<string, string>? fields, [NotNullWhen(false)] out string? problem, out bool badText)
    {
        fields = null;
        problem = null;
        badText = false;
        ReadOnlyMemory<byte> json = body;
        if (json.Span.StartsWith(Utf8Bom))
            json = json.Slice(Utf8Bom.Length);
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the body must be a JSON object";
                return false;
            }
            var found = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                string name = property.Name;
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"field \"{Shown(name)}\" must be a JSON text";
                    return false;
                }
                // a JSON text's value is never null
                string value = property.Value.GetString()!;
                problem = TextProblem(name, value);
                if (problem != null)
                    return false;
                if (!found.TryAdd(name, value))
                {
                    problem = $"field \"{Shown(name)}\" appears twice";
                    return false;
                }
            }
            fields = found;
            return true;
        }
        catch (JsonException)
        {
            problem = "the body is not valid JSON";
            return false;
        }
        catch (InvalidOperationException)
        {
            // System.Text.Json reads the text of a name or value only when asked, and throws this then
            problem = "the body is not valid UTF-8 text";
            badText = true;
            return false;
        }
    }

    /// <summary>Why a field cannot be taken (too long, or a NUL character), or null.</summary>
    public static string? TextProblem(string name, string value)
    {
        if (value.Length > MaxFieldLength || name.Length > MaxNameLength)
            return $"field \"{Shown(name)}\" is too long";
        // no client text holds one, and PostgreSQL cannot store it
        if (value.Contains('\0') || name.Contains('\0'))
            return $"field \"{Shown(name)}\" holds a NUL character";
        return null;
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    // a field name goes back in the reply: keep it short
    static string Shown(string name) => name.Length <= MaxNameLength ? name : name.Substring(0, MaxNameLength) + "...";
}
