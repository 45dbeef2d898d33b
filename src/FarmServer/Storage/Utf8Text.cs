using System.Text;

namespace FarmServer.Storage;

/// <summary>
/// A text parameter already encoded as UTF-8 (the account's state document): SQLite binds the bytes as
/// they are, as text, where a string would be encoded again for every write.
/// </summary>
public sealed class Utf8Text
{
    public Utf8Text(byte[] bytes) => Bytes = bytes;

    public byte[] Bytes { get; }

    public override string ToString() => Encoding.UTF8.GetString(Bytes);
}
