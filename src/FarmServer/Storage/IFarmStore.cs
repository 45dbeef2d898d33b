using System.Data.Common;

namespace FarmServer.Storage;

/// <summary>
/// Where the server keeps everything: accounts, tokens, the ledger, impressions, reports, and the
/// signatures already accepted. Handlers speak the SQL both stores understand; the few points
/// where they differ are here.
/// </summary>
public interface IFarmStore : IDisposable
{
    /// <summary>
    /// True when this process is the only one using the store (SQLite), so accounts and tokens may
    /// be remembered between units. False for a shared database: every unit reads what it needs.
    /// </summary>
    bool SingleProcess { get; }

    /// <summary>Appended to a SELECT of a row the unit will change, so that two servers change it one after the other.</summary>
    string ForUpdate { get; }

    /// <summary>
    /// Runs the work in a transaction and completes after the commit that holds its changes. When
    /// the work throws, its changes are rolled back and the exception reaches the caller; what
    /// <paramref name="admit"/> did before it is kept (it records the request's signature). When
    /// admit throws, nothing is kept and the work does not run.
    /// </summary>
    Task<T> InTransactionAsync<T>(Func<DbConnection, T> work, Action<DbConnection>? admit = null);

    /// <summary>
    /// Runs a read that changes nothing outside the units, on a connection of its own, so that a costly one holds
    /// up no request's unit; it sees what is committed when it runs.
    /// </summary>
    Task<T> ReadAsync<T>(Func<DbConnection, T> read);

    /// <summary>
    /// Records a verified signature; false when it was used before in its window: on another path,
    /// or on the same path unless that path only reads. Runs inside a unit's admit step.
    /// </summary>
    bool AcceptSignature(DbConnection connection, string path, bool readOnly, string signatureHex, long stamp, long now, long window);

    /// <summary>Raised when a whole batch was lost (its commit failed), for caches of committed state.</summary>
    event Action BatchLost;
}
