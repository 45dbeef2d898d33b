namespace FarmServer.Console;

/// <summary>
/// The review state of a withdrawal, kept in its row ("review"): paid by its payout delay without a review, held for
/// an operator, approved (paid at the decision) or refused (its chips or invite cash given back, with the reason).
/// </summary>
public static class WithdrawalReview
{
    public const int Auto = 0;
    public const int Held = 1;
    public const int Approved = 2;
    public const int Refused = 3;

    /// <summary>The state a new withdrawal of this many yuan starts in under cash:reviewAboveYuan.</summary>
    public static int AtApply(FarmServerOptions.CashSettings cash, double yuan) =>
        cash.ReviewAboveYuan is double above && yuan > above + 1e-9 ? Held : Auto;

    /// <summary>Paid out: approved, or never held and past its payout delay.</summary>
    public static bool IsPaid(int review, long createdAt, long now, long payoutSeconds) =>
        review == Approved || (review == Auto && now - createdAt >= payoutSeconds);

    /// <summary>When a paid withdrawal was paid.</summary>
    public static long PaidAt(int review, long createdAt, long decidedAt, long payoutSeconds) =>
        review == Approved ? decidedAt : createdAt + payoutSeconds;
}
