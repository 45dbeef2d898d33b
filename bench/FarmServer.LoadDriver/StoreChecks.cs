/*
 * Compares the rows in the server's store with what the simulated players recorded in their
 * journals, only reading, on a connection the caller has opened. CoinAudit compares totals over
 * the whole store, while AcknowledgedWrites goes account by account and extra by extra, so a
 * surplus in one account cannot hide a loss in another. Both get their numbers from Long, which
 * runs one scalar query built by Command. The acknowledged count is the lower bound and the
 * unknown count widens the upper one, so the players must have stopped before either check runs.
 */
using System.Data.Common;

/// <summary>Checks of the server's store after a run: the coin audit and the acknowledged writes.</summary>
static class StoreChecks
{
    /// <summary>
    /// Uses only the provider-neutral base types, so the same queries run on SQLite and PostgreSQL.
    /// The caller disposes the command.
    /// </summary>
    static DbCommand Command(DbConnection db, string sql, params (string Name, object Value)[] parameters)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            command.Parameters.Add(p);
        }
        return command;
    }

    static long Long(DbConnection db, string sql, params (string, object)[] parameters)
    {
        using var command = Command(db, sql, parameters);
        // The fallback covers a query without a row; a SQL NULL arrives as DBNull and would throw
        // here, hence the COALESCE around the sums. Convert accepts whichever numeric type the
        // provider returns for a sum or count.
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L);
    }

    /// <summary>
    /// The sum of the balances must equal the chips ledger, and the harvest bonuses and planting
    /// credits in the ledger must be what the players were told, give or take the requests that
    /// were in flight when a server died (unknown: they may or may not have been stored).
    /// </summary>
    public static bool CoinAudit(DbConnection db, IReadOnlyCollection<AccountJournal> accounts, out string line)
    {
        long balances = Long(db, "SELECT COALESCE(SUM(chips), 0) FROM accounts;");
        long ledger = Long(db, "SELECT COALESCE(SUM(delta), 0) FROM chips_ledger;");
        long bonuses = Long(db, "SELECT COALESCE(SUM(delta), 0) FROM chips_ledger WHERE reason = 'harvest';");
        long plantings = Long(db, "SELECT COALESCE(SUM(delta), 0) FROM chips_ledger WHERE reason = 'plant';");
        // Counts become coins here: 10 acknowledged harvests at 12 make 120, and one unknown
        // harvest lets the ledger hold 120 to 132. With no unknowns the range shrinks to equality.
        long seenBonuses = accounts.Sum(a => (long)a.Harvests) * LoadPlayer.HarvestBonus;
        long seenPlantings = accounts.Sum(a => (long)a.Plantings) * LoadPlayer.PlotYield;
        long unknownBonuses = accounts.Sum(a => (long)a.UnknownHarvests) * LoadPlayer.HarvestBonus;
        long unknownPlantings = accounts.Sum(a => (long)a.UnknownPlantings) * LoadPlayer.PlotYield;
        bool ok = balances == ledger
            && bonuses >= seenBonuses && bonuses <= seenBonuses + unknownBonuses
            && plantings >= seenPlantings && plantings <= seenPlantings + unknownPlantings;
        string unknown = unknownBonuses + unknownPlantings > 0 ? $" (+ up to {unknownBonuses} and {unknownPlantings} unacknowledged)" : "";
        line = $"coins: balances {balances}, ledger {ledger}, harvest bonuses paid {bonuses}, bonuses the players saw {seenBonuses}, " +
               $"yields credited at planting {plantings}, plantings the players saw {seenPlantings}{unknown} -> {(ok ? "OK" : "MISMATCH")}";
        return ok;
    }

    /// <summary>Every acknowledged write of every account, looked up in the store; the problems found.</summary>
    public static List<string> AcknowledgedWrites(DbConnection db, IEnumerable<AccountJournal> accounts)
    {
        var problems = new List<string>();
        foreach (var a in accounts)
        {
            // The id is set by the first acknowledged login, and a player reports or plants only
            // after that, so there is nothing to look up.
            if (a.AccountId == 0)
                continue;
            long plantings = Long(db, "SELECT COUNT(*) FROM chips_ledger WHERE account_id = @a AND reason = 'plant';", ("@a", a.AccountId));
            long harvests = Long(db, "SELECT COUNT(*) FROM chips_ledger WHERE account_id = @a AND reason = 'harvest';", ("@a", a.AccountId));
            if (plantings < a.Plantings || plantings > a.Plantings + a.UnknownPlantings)
                problems.Add($"account {a.AccountId}: {plantings} plantings stored, {a.Plantings} acknowledged (+{a.UnknownPlantings} unknown)");
            if (harvests < a.Harvests || harvests > a.Harvests + a.UnknownHarvests)
                problems.Add($"account {a.AccountId}: {harvests} harvests stored, {a.Harvests} acknowledged (+{a.UnknownHarvests} unknown)");
            // Exactly one row must carry the extra: none or two are both problems.
            foreach (string extra in a.Reported)
                if (Long(db, "SELECT COUNT(*) FROM ad_impressions WHERE extra_id = @e;", ("@e", extra)) != 1)
                    problems.Add($"account {a.AccountId}: acknowledged worth report {extra} is not stored");
            // The row must also name this account as its user, so an impression stored but left
            // unspent is reported.
            foreach (string extra in a.Spent)
                if (Long(db, "SELECT COUNT(*) FROM ad_impressions WHERE extra_id = @e AND used_by = @a;", ("@e", extra), ("@a", a.AccountId)) != 1)
                    problems.Add($"account {a.AccountId}: acknowledged use of impression {extra} is not stored");
        }
        // The last two checks cover the whole store, including accounts that no journal knows.
        if (Long(db, "SELECT COUNT(*) FROM chips_ledger l WHERE NOT EXISTS (SELECT 1 FROM accounts a WHERE a.id = l.account_id);") != 0)
            problems.Add("ledger rows without their account");
        if (Long(db, "SELECT COUNT(*) FROM accounts WHERE chips < 0;") != 0)
            problems.Add("negative balances");
        return problems;
    }
}
