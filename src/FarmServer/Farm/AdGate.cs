using System.Globalization;
using FarmServer.Game;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Farm;

/// <summary>
/// The checks every ad-paid request passes: the impression must have been confirmed by its worth
/// report and is spent once; bursts no real video player can produce are refused as cheating;
/// too many videos in a short while ask for the slider puzzle.
/// </summary>
public static class AdGate
{
    const long BurstWindow = 60;
    const long VerificationWindow = 600;

    public static void Spend(FarmContext ctx)
    {
        if (!ctx.HasAd)
            throw new Refusal(ResultCodes.AdRequired, "this operation needs a rewarded video");
        var s = ctx.State;
        var rules = ctx.Options.Rules;
        if (s.DailyAdCount >= GameRules.DailyAdLimit)
            throw new Refusal(ResultCodes.DailyAdLimit, "today's videos are used up");

        // spent first, in one statement: another account (on another server) may spend it at the same moment,
        // and only one update finds it unused; a refusal below rolls the spending back with the rest (on PostgreSQL
        // the update goes with the commit, and when it finds the impression used the unit runs again)
        string extraId = ctx.Field("network_extra_id");
        if (extraId.Length == 0 || !DeferredWrites.ChangesOne(ctx.Db, "UPDATE ad_impressions SET used_by = @a, used_at = @t, used_path = @p WHERE extra_id = @e AND used_by IS NULL;",
                ("@a", ctx.Account.Id), ("@t", ctx.Now), ("@p", ctx.Path), ("@e", extraId)))
        {
            bool known = extraId.Length > 0 && ctx.Db.Scalar("SELECT 1 FROM ad_impressions WHERE extra_id = @e;", ("@e", extraId)) != null;
            if (!known)
                throw new Refusal(ResultCodes.AdNotConfirmed, "the ad impression has no worth report yet");
            throw new CheatRefusal(ctx.Account.Id, CheatRefusal.AdReused, "the ad impression was already used");
        }

        s.AdTimes.RemoveAll(t => t <= ctx.Now - VerificationWindow);
        int lastMinute = 0;
        foreach (long t in s.AdTimes)
            if (t > ctx.Now - BurstWindow)
                lastMinute++;
        if (rules.CheatAdBurstPerMinute > 0 && lastMinute >= rules.CheatAdBurstPerMinute)
            throw new CheatRefusal(ctx.Account.Id, CheatRefusal.AdBurst, "too many videos in one minute");

        if (s.VerificationSeed > 0)
        {
            var (x, y) = VerificationPuzzle.Answer(s.VerificationSeed, ctx.Options.Verification);
            if (!TryLong(ctx.Field("verification_x"), out long gx) || !TryLong(ctx.Field("verification_y"), out long gy))
                throw new Refusal(ResultCodes.VerificationFailed, "verification answer required");
            if (Math.Abs(gx - x) > rules.VerificationToleranceX || gy != y)
                throw new Refusal(ResultCodes.VerificationFailed, "verification answer is wrong");
            s.VerificationSeed = 0;
            s.AdTimes.Clear();
        }

        s.DailyAdCount++;
        s.TotalAds++;
        s.AdTimes.Add(ctx.Now);
        ctx.Notify("daily_ad_count", s.DailyAdCount);

        if (rules.VerificationAdsPer10Minutes > 0 && s.VerificationSeed == 0 && s.AdTimes.Count >= rules.VerificationAdsPer10Minutes)
        {
            s.VerificationSeed = NewSeed(ctx.Options.Verification);
            s.AdTimes.Clear();
            ctx.Notify("verification_check", s.VerificationSeed);
        }
    }

    public static long NewSeed(FarmServerOptions.VerificationConstants c) => Random.Shared.NextInt64(1, Math.Max(2, c.Modulus));

    /// <summary>The client sends the answer as a whole number; a decimal form is read and truncated.</summary>
    static bool TryLong(string text, out long value)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
            return true;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && !double.IsNaN(d) && Math.Abs(d) < 1e12)
        {
            value = (long)d;
            return true;
        }
        return false;
    }
}
