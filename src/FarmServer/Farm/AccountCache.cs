using System.Collections.Concurrent;
using System.Data.Common;
using FarmServer.Storage;

namespace FarmServer.Farm;

/// <summary>
/// The accounts a unit of work uses. With a store that one process owns (SQLite), accounts and
/// live login tokens are also kept between units, so a request does not read and decode its
/// account row again; units run one at a time on the database writer, so this needs no lock, and
/// an entry always equals what the transaction sees: a unit that rolls back puts the accounts it
/// found here back as they were committed and drops those it read, a login drops the account's
/// token, and a lost batch drops everything. With a shared store (PostgreSQL) another server may
/// change any row, so what is kept is only taken on trust and checked: the account of a login token
/// as this process last committed it, with its row's version, is used by the token's next unit
/// without a read, and that unit's closing statement checks that the token is still live and the
/// row still that version (its write is made only if so); when not, the unit runs again reading and
/// locking the row. Other accounts a unit uses are read, and those it will change locked.
/// </summary>
public sealed class AccountCache
{
    // a bound on memory; past it the cache starts over
    const int MaxEntries = 20_000;
    // a version remembered longer is not trusted (the ids it is made of wrap around after 2^32 transactions)
    const long MaxAgeMilliseconds = 600_000;

    readonly bool remember;
    readonly string forUpdate;
    readonly Dictionary<long, Account> accounts = new Dictionary<long, Account>();
    readonly Dictionary<string, long> accountOfToken = new Dictionary<string, long>(StringComparer.Ordinal);
    readonly Dictionary<long, string> tokenOfAccount = new Dictionary<long, string>();
    // the accounts the unit uses: the committed state document of one found here, null for one it read
    readonly Dictionary<long, byte[]?> touched = new Dictionary<long, byte[]?>();
    // a shared store: by login token (hashed), the account as a unit of this process committed it
    readonly ConcurrentDictionary<string, Committed> byToken = new ConcurrentDictionary<string, Committed>(StringComparer.Ordinal);
    int byTokenCount;

    sealed record Committed(Account Account, byte[] Document, long Version, long At);

    public AccountCache(IFarmStore store)
    {
        remember = store.SingleProcess;
        forUpdate = store.ForUpdate;
        store.BatchLost += Clear;
    }

    [ThreadStatic]
    static Dictionary<long, Account>? unitAccounts;

    /// <summary>Runs one unit of work; when it throws (and its transaction rolls back) the accounts it loaded are dropped.</summary>
    public T InUnit<T>(Func<T> work)
    {
        BeginUnit();
        try
        {
            return work();
        }
        catch
        {
            RollBack();
            throw;
        }
        finally
        {
            unitAccounts?.Clear();
        }
    }

    void BeginUnit()
    {
        if (!remember)
        {
            // units of a shared store run on several threads at once, each its own
            (unitAccounts ??= new Dictionary<long, Account>()).Clear();
            return;
        }
        touched.Clear();
        if (accounts.Count > MaxEntries)
            accounts.Clear();
        if (accountOfToken.Count > MaxEntries)
        {
            accountOfToken.Clear();
            tokenOfAccount.Clear();
        }
    }

    // kept across units for a store one process owns, else for this thread's unit
    Dictionary<long, Account> Kept => remember ? accounts : unitAccounts ?? throw new InvalidOperationException("accounts are loaded inside a unit");

    /// <summary>The account the unit changes, from memory or from its (locked) row; the same object for every load in a unit.</summary>
    public Account? Load(DbConnection db, long id)
    {
        var kept = Kept;
        if (kept.TryGetValue(id, out var account))
        {
            if (remember)
                touched.TryAdd(id, account.CommittedDocument);
            return account;
        }
        if (remember)
            touched.TryAdd(id, null);
        account = Account.Load(db, id, forUpdate);
        if (account != null)
            kept[id] = account;
        return account;
    }

    /// <summary>False for a shared store: a token is looked up (with its account) in every unit.</summary>
    public bool RemembersTokens => remember;

    /// <summary>An account the unit read with its row locked, made the one later loads of it give.</summary>
    public Account Adopt(Account account)
    {
        var kept = Kept;
        if (remember)
        {
            // the object replaces whatever was kept: the unit now works on one it read
            touched.Remove(account.Id);
            touched.Add(account.Id, null);
        }
        kept[account.Id] = account;
        return account;
    }

    /// <summary>
    /// A shared store's account of a login token as last committed here, for a first attempt: the unit's
    /// closing statement checks it (see PostgresUnit.Expect); null when none is kept. A unit checked at
    /// once (the first attempt's checks failed) forgets the token's account: it reads it.
    /// </summary>
    public Account? Remembered(DbConnection db, string tokenHash)
    {
        if (remember || db is not PostgresUnit unit)
            return null;
        if (!unit.Optimistic)
        {
            if (byToken.TryRemove(tokenHash, out _))
                Interlocked.Decrement(ref byTokenCount);
            return null;
        }
        if (!byToken.TryGetValue(tokenHash, out var kept) || Environment.TickCount64 - kept.At > MaxAgeMilliseconds)
            return null;
        var account = kept.Account.Remember(kept.Document, kept.Version);
        unit.Expect(tokenHash, account.Id, kept.Version);
        Adopt(account);
        KeepCommitted(db, tokenHash, account);
        return account;
    }

    /// <summary>A shared store: once the unit commits, the token's account is kept as committed, with its row's version.</summary>
    public void KeepCommitted(DbConnection db, string tokenHash, Account account)
    {
        if (remember || db is not PostgresUnit { Optimistic: true } unit || account.Version == 0)
            return;
        byte[] read = account.CommittedDocument;
        // an account written back is the version of the unit's transaction, one only checked stays as it was
        unit.OnCommitted(transaction => Keep(tokenHash, account, ReferenceEquals(account.CommittedDocument, read) ? account.Version : transaction));
    }

    void Keep(string tokenHash, Account account, long version)
    {
        if (Volatile.Read(ref byTokenCount) > MaxEntries)
        {
            byToken.Clear();
            Volatile.Write(ref byTokenCount, 0);
        }
        var kept = new Committed(account, account.CommittedDocument, version, Environment.TickCount64);
        byToken.AddOrUpdate(tokenHash, _ =>
        {
            Interlocked.Increment(ref byTokenCount);
            return kept;
        }, (_, _) => kept);
    }

    /// <summary>An account only looked at (a farm to visit): not locked, and not the object a later Load of it gives.</summary>
    public Account? Peek(DbConnection db, long id)
    {
        if (remember)
            return Load(db, id);
        return Kept.TryGetValue(id, out var account) ? account : Account.Load(db, id, "");
    }

    /// <summary>The account of a live token (by its hash), or 0 when not known here.</summary>
    public long AccountOfToken(string tokenHash) => remember && accountOfToken.TryGetValue(tokenHash, out long id) ? id : 0;

    /// <summary>Records a token the tokens table shows live; one live token per account.</summary>
    public void RememberToken(string tokenHash, long accountId)
    {
        if (!remember)
            return;
        ForgetToken(accountId);
        accountOfToken[tokenHash] = accountId;
        tokenOfAccount[accountId] = tokenHash;
    }

    /// <summary>A login retires the account's token: the next request with it must read the table (and answer 1100).</summary>
    public void ForgetToken(long accountId)
    {
        if (remember && tokenOfAccount.Remove(accountId, out string? hash))
            accountOfToken.Remove(hash);
    }

    // the unit's changes were rolled back: the accounts it used may hold them. One that was kept from
    // before the unit goes back to its committed document (no read of its row again); one the unit read
    // is dropped, as its row may be the unit's own
    void RollBack()
    {
        if (!remember)
            return;
        foreach (var (id, committed) in touched)
        {
            if (committed != null && accounts.TryGetValue(id, out var account))
                accounts[id] = account.AsCommitted(committed);
            else
                accounts.Remove(id);
        }
        touched.Clear();
    }

    public void Clear()
    {
        byToken.Clear();
        Volatile.Write(ref byTokenCount, 0);
        accounts.Clear();
        accountOfToken.Clear();
        tokenOfAccount.Clear();
        touched.Clear();
    }
}
