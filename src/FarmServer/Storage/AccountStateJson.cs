using System.Text.Json.Serialization;

namespace FarmServer.Storage;

/// <summary>The state document's serializer, generated at build: every request writes one, on the database writer.</summary>
[JsonSerializable(typeof(AccountState))]
internal sealed partial class AccountStateJson : JsonSerializerContext
{
}
