using System.Data.Common;

namespace FarmServer.GameApi;

/// <summary>
/// One operation: whether it needs a login token, what it does with a password before its transaction (checking
/// or hashing is slow and must not hold the database's one writer), and its work inside one transaction.
/// </summary>
sealed record GameApiRoute(bool Authorised, Func<DbConnection, GameApiCall, GameApiReply> Handler, PasswordUse Password = PasswordUse.None);

enum PasswordUse
{
    None,
    /// <summary>"email" and "password" are checked against the stored account.</summary>
    Check,
    /// <summary>"password" is hashed to be stored.</summary>
    Hash,
}
