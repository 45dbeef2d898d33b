using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FarmServer.Wire;

/// <summary>The reply envelope: code, message, time, notification, data.</summary>
public sealed class Envelope
{
    // Chinese texts go out as they are rather than as \u escapes
    static readonly JsonSerializerOptions Writer = new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public int Code { get; init; }
    public string Message { get; init; } = "success";
    public JsonObject Data { get; init; } = new JsonObject();
    public JsonArray Notifications { get; init; } = new JsonArray();

    public static Envelope Refused(int code, string message) => new Envelope { Code = code, Message = message };

    public string ToJson(long now)
    {
        var root = new JsonObject
        {
            ["code"] = Code,
            ["message"] = Message,
            ["time"] = now,
            ["notification"] = Notifications,
            ["data"] = Data,
        };
        return root.ToJsonString(Writer);
    }
}
