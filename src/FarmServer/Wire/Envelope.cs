using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FarmServer.Wire;

/// <summary>The reply envelope: code, message, time, notification, data.</summary>
public sealed class Envelope
{
    // Chinese texts go out as they are rather than as \u escapes
    static readonly JsonWriterOptions Writer = new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public int Code { get; init; }
    public string Message { get; init; } = "success";
    public JsonObject Data { get; init; } = new JsonObject();
    public JsonArray Notifications { get; init; } = new JsonArray();

    public static Envelope Refused(int code, string message) => new Envelope { Code = code, Message = message };

    /// <summary>
    /// The unit's reply, or the reply of its refusal. The refusal is read off the finished task rather
    /// than thrown again by the await: a third of the requests under load are refused, and a second
    /// throw through the async frames cost each of them more than the rest of its refusal.
    /// </summary>
    public static async Task<Envelope> OrRefusal(Task<Envelope> unit)
    {
        await ((Task)unit).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (unit.IsFaulted && unit.Exception.InnerException is Refusal refusal)
            return Refused(refusal.Code, refusal.Message);
        return await unit;
    }

    /// <summary>The refusal a unit ended with, or null when it completed; any other failure is thrown.</summary>
    public static async Task<Envelope?> RefusalOf(Task unit)
    {
        await unit.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (unit.IsFaulted && unit.Exception.InnerException is Refusal refusal)
            return Refused(refusal.Code, refusal.Message);
        await unit;
        return null;
    }

    [ThreadStatic]
    static ArrayBufferWriter<byte>? buffer;

    /// <summary>The reply as UTF-8 JSON, written straight from the nodes (no text in between).</summary>
    public byte[] ToUtf8Json(long now)
    {
        var output = buffer ??= new ArrayBufferWriter<byte>(1024);
        output.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(output, Writer))
        {
            json.WriteStartObject();
            json.WriteNumber("code", Code);
            json.WriteString("message", Message);
            json.WriteNumber("time", now);
            json.WritePropertyName("notification");
            // a value node that writes itself (the land record) does so with its own type info
            Notifications.WriteTo(json);
            json.WritePropertyName("data");
            Data.WriteTo(json);
            json.WriteEndObject();
        }
        return output.WrittenSpan.ToArray();
    }

    /// <summary>Sends the reply with its length, in one write (no chunked framing).</summary>
    public Task WriteAsync(HttpResponse response, long now)
    {
        byte[] body = ToUtf8Json(now);
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, 0, body.Length);
    }
}
