/*
 * Reads replies for the tests; codes and numbers go through the node's text, so a JSON number and
 * a quoted number read alike.
 */
using System.Text.Json.Nodes;

namespace FarmServer.Tests;

static class Json
{
    public static string Code(this JsonObject reply) => reply["code"].ToString();

    public static long Long(this JsonNode node) => long.Parse(node.ToString());

    public static long Chips(this JsonObject reply) => reply["data"]["balance"]["chips"].Long();

    public static JsonNode Notice(this JsonObject reply, string name) =>
        reply["notification"].AsArray().FirstOrDefault(n => (string)n["name"] == name)?["value"];
}
