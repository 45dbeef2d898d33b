using FarmGame.Util;
using Newtonsoft.Json.Linq;

namespace FarmGame.Legacy;

/// <summary>The "event" member of a general API reply.</summary>
public static class EventExtansion
{
    public static string EventStr = "event";

    public static bool IsExistEventData(JToken data) => JsonTool.ContainsKey(data, EventStr);

    /// <summary>Whether the reply carries an event; the event itself has no effect beyond diagnostics.</summary>
    public static bool ParseEventData(JToken data)
    {
        if (!IsExistEventData(data)) return false;
        MyDebug.HLog("event: " + data[EventStr]);
        return true;
    }
}
