using FarmGame.Util;
using Newtonsoft.Json.Linq;

namespace FarmGame.Legacy;

/// <summary>The "tag" member of a general API reply.</summary>
public static class TagExtansion
{
    public static string TagStr = "tag";

    public static bool IsExistTagData(JToken data) => JsonTool.ContainsKey(data, TagStr);

    /// <summary>Whether the reply carries a tag; the tag itself has no effect beyond diagnostics.</summary>
    public static bool ParseTagData(JToken data)
    {
        if (!IsExistTagData(data)) return false;
        MyDebug.HLog("tag: " + data[TagStr]);
        return true;
    }
}
