using Microsoft.Data.Sqlite;

namespace FarmServer.Farm;

/// <summary>
/// Accounts and live login tokens kept in memory between requests, so a request does not read
/// and decode its account row again. Only units of work use it, and they run one at a time on
/// the database writer, so it needs no lock. An entry always equals what the transaction sees:
/// a unit that rolls back drops the accounts it loaded, a login drops the account's token, and
/// a lost batch drops everything.
/// </summary>
public sealed class AccountCache
{
    // a bound on memory; past it the cache starts over
    const int MaxEntries = 20_000;

    readonly Dictionary<long, Account> accounts = new Dictionary<long, Account>();
    readonly Dictionary<string, long> accountOfToken = new Dictionary<string, long>(StringComparer.Ordinal);
    readonly Dictionary<long, string> tokenOfAccount = new Dictionary<long, string>();
    readonly List<long> touched = new List<long>();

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
    }

    void BeginUnit()
    {
        touched.Clear();
        if (accounts.Count > MaxEntries)
            accounts.Clear();
        if (accountOfToken.Count > MaxEntries)
        {
            accountOfToken.Clear();
            tokenOfAccount.Clear();
        }
    }

    /// <summary>The account, from memory or from the row; the same object for every load in a unit.</summary>
    public Account Load(SqliteConnection db, long id)
    {
        touched.Add(id);
        if (accounts.TryGetValue(id, out var account))
            return account;
        account = Account.Load(db, id);
        if (account != null)
            accounts[id] = account;
        return account;
    }

    /// <summary>The account of a live token (by its hash), or 0 when unknown here.</summary>
    public long AccountOfToken(string tokenHash) => accountOfToken.TryGetValue(tokenHash, out long id) ? id : 0;

    /// <summary>Records a token the tokens table shows live; one live token per account.</summary>
    public void RememberToken(string tokenHash, long accountId)
    {
        ForgetToken(accountId);
        accountOfToken[tokenHash] = accountId;
        tokenOfAccount[accountId] = tokenHash;
    }

    /// <summary>A login retires the account's token: the next request with it must read the table (and answer 1100).</summary>
    public void ForgetToken(long accountId)
    {
        if (tokenOfAccount.Remove(accountId, out string hash))
            accountOfToken.Remove(hash);
    }

    // the unit's changes were rolled back: the accounts it loaded may hold them
    void RollBack()
    {
        foreach (long id in touched)
            accounts.Remove(id);
        touched.Clear();
    }

    public void Clear()
    {
        accounts.Clear();
        accountOfToken.Clear();
        tokenOfAccount.Clear();
        touched.Clear();
    }
}
