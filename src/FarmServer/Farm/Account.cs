using System.Buffers;
using System.Data.Common;
using System.Text;
using System.Text.Json;
using FarmServer.Storage;

namespace FarmServer.Farm;

/// <summary>One account row with its decoded state.</summary>
public sealed class Account
{

    public long Id { get; init; }
    public required string Nickname { get; init; }
    public required string HeadImgUrl { get; init; }
    public required string InviteCode { get; init; }
    public long InvitedBy { get; init; }
    public long CreatedAt { get; init; }
    public bool IsWeChat { get; init; }
    public required AccountState State { get; init; }
    /// <summary>PostgreSQL: the row's version (its xmin) as read or remembered; 0 when not known.</summary>
    public long Version { get; init; }
    /// <summary>Taken from memory, not read in this unit: its write (or a check, when unchanged) must find the row at that version.</summary>
    public bool Remembered { get; init; }
    // the state document as last read or written, UTF-8
    byte[] committed = [];

    const string Columns = "id, nickname, headimgurl, invite_code, COALESCE(invited_by, 0), created_at, wechat_code IS NOT NULL, state";
    const string ById = "SELECT " + Columns + " FROM accounts WHERE id = @id";
    const string ByInviter = "SELECT " + Columns + " FROM accounts WHERE invited_by = @id ORDER BY id;";
    // the token and its account in one round trip, the account's row locked, with its version (PostgreSQL only)
    const string ByTokenLocked =
        "SELECT t.replaced_at IS NOT NULL, a.id, a.nickname, a.headimgurl, a.invite_code, COALESCE(a.invited_by, 0), a.created_at, a.wechat_code IS NOT NULL, a.state, a.xmin::text::bigint " +
        "FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE t.hash = @h FOR UPDATE OF a;";
    const string SaveSql = "UPDATE accounts SET state = @s, chips = @c WHERE id = @id;";
    const string SaveIfCurrentSql = "UPDATE accounts SET state = @s, chips = @c WHERE id = @id AND xmin::text::bigint = @v;";

    /// <param name="suffix">the store's row lock when the unit will change the account, else empty</param>
    public static Account? Load(DbConnection db, long id, string suffix)
    {
        var command = db.Command(suffix.Length == 0 ? ById : ById + suffix, ("@id", id));
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader) : null;
    }

    public static List<Account> LoadInvitedBy(DbConnection db, long inviter)
    {
        var command = db.Command(ByInviter, ("@id", inviter));
        using var reader = command.ExecuteReader();
        var result = new List<Account>();
        while (reader.Read())
            result.Add(Read(reader));
        return result;
    }

    /// <summary>The account of a login token with its row locked, and whether the token was retired; null when the token is unknown.</summary>
    public static Account? LoadByTokenLocked(DbConnection db, string tokenHash, out bool retired)
    {
        using var reader = db.Command(ByTokenLocked, ("@h", tokenHash)).ExecuteReader();
        retired = false;
        if (!reader.Read())
            return null;
        retired = reader.GetBoolean(0);
        return Read(reader, 1);
    }

    static Account Read(DbDataReader reader, int from = 0)
    {
        long id = reader.GetInt64(from + 0);
        byte[] document = Encoding.UTF8.GetBytes(reader.GetString(from + 7));
        return new Account
        {
            Id = id,
            Nickname = reader.GetString(from + 1),
            HeadImgUrl = reader.GetString(from + 2),
            InviteCode = reader.GetString(from + 3),
            InvitedBy = reader.GetInt64(from + 4),
            CreatedAt = reader.GetInt64(from + 5),
            IsWeChat = reader.GetBoolean(from + 6),
            State = Decode(document, id),
            committed = document,
            Version = reader.FieldCount > from + 8 ? reader.GetInt64(from + 8) : 0,
        };
    }

    static AccountState Decode(byte[] document, long id) =>
        JsonSerializer.Deserialize(document, AccountStateJson.Default.AccountState) ?? throw new InvalidDataException($"account {id} has a null state");

    /// <summary>This account as a unit committed it (the state document and the row's version then), decoded anew for another unit.</summary>
    public Account Remember(byte[] document, long version) => WithDocument(document, version, remembered: true);

    // the same account with its state decoded from a committed document
    Account WithDocument(byte[] document, long version, bool remembered) => new Account
    {
        Id = Id,
        Nickname = Nickname,
        HeadImgUrl = HeadImgUrl,
        InviteCode = InviteCode,
        InvitedBy = InvitedBy,
        CreatedAt = CreatedAt,
        IsWeChat = IsWeChat,
        State = Decode(document, Id),
        committed = document,
        Version = version,
        Remembered = remembered,
    };

    public static long Create(DbConnection db, string? udid, string? wechatCode, string nickname, long invitedBy, long now, AccountState state)
    {
        string inviteCode = NewInviteCode(db);
        return db.Int64(
            "INSERT INTO accounts(udid, wechat_code, nickname, headimgurl, invite_code, invited_by, created_at, chips, state) " +
            "VALUES (@udid, @code, @nick, '', @invite, @by, @now, 0, @state) RETURNING id;",
            ("@udid", udid), ("@code", wechatCode), ("@nick", nickname), ("@invite", inviteCode),
            ("@by", invitedBy > 0 ? invitedBy : null), ("@now", now), ("@state", JsonSerializer.Serialize(state, AccountStateJson.Default.AccountState)));
    }

    static string NewInviteCode(DbConnection db)
    {
        const string alphabet = InvitePage.InviteCodes.Alphabet;
        while (true)
        {
            var chars = new char[InvitePage.InviteCodes.Length];
            for (int i = 0; i < chars.Length; i++)
                chars[i] = alphabet[Random.Shared.Next(alphabet.Length)];
            string code = new string(chars);
            if (db.Scalar("SELECT 1 FROM accounts WHERE invite_code = @c;", ("@c", code)) == null)
                return code;
        }
    }

    /// <summary>The state document as last read or written: at the start of a unit, what is committed.</summary>
    public byte[] CommittedDocument => committed;

    /// <summary>
    /// This account as committed, for a unit that rolled back: itself when its state still is that document
    /// (most refusals come before any change: an unripe harvest), else decoded again from it.
    /// </summary>
    public Account AsCommitted(byte[] document)
    {
        if (Written(State).SequenceEqual(document))
        {
            committed = document;
            return this;
        }
        return WithDocument(document, 0, remembered: false);
    }

    /// <summary>
    /// Writes the state back (at the end of the unit) when it changed; the chips column mirrors the
    /// balance for audits. An account remembered is written only if its row is still that version,
    /// and checked to be when unchanged.
    /// </summary>
    public void Save(DeferredWrites writes)
    {
        var written = Written(State);
        if (written.SequenceEqual(committed))
        {
            if (Remembered)
                writes.AddChecked(Storage.PostgresUnit.AccountCurrentSql, ("@id", Id), ("@v", Version));
            return;
        }
        byte[] document = written.ToArray();
        if (Remembered)
            writes.AddChecked(SaveIfCurrentSql, ("@s", new Utf8Text(document)), ("@c", State.Chips), ("@id", Id), ("@v", Version));
        else
            writes.Add(SaveSql, ("@s", new Utf8Text(document)), ("@c", State.Chips), ("@id", Id));
        committed = document;
    }

    [ThreadStatic]
    static ArrayBufferWriter<byte>? writtenBuffer;

    /// <summary>The state document as UTF-8, the form it is stored in, in a buffer reused until the next call.</summary>
    static ReadOnlySpan<byte> Written(AccountState state)
    {
        var output = writtenBuffer ??= new ArrayBufferWriter<byte>(4096);
        output.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(output))
            JsonSerializer.Serialize(json, state, AccountStateJson.Default.AccountState);
        return output.WrittenSpan;
    }
}
