namespace FarmServer.Wire;

/// <summary>Reply codes. 1100, 1101, 1200 and 1202 have fixed meanings for the client.</summary>
public static class ResultCodes
{
    public const int Success = 0;

    /// <summary>A fault of the server itself (HTTP 500); never the answer to anything a client sends.</summary>
    public const int ServerError = 1000;

    public const int Malformed = 1001;
    public const int BodyTooLarge = 1002;
    public const int UnknownPath = 1003;
    public const int BadSignature = 1004;
    public const int StaleTimestamp = 1005;
    public const int Replayed = 1006;
    public const int NotLoggedIn = 1007;
    public const int UnknownBundle = 1008;
    /// <summary>The database cannot be reached for now (HTTP 503); asking again later can succeed.</summary>
    public const int Unavailable = 1009;

    public const int TokenReplaced = 1100;
    /// <summary>An operator blocked the account: the client logs out and says so.</summary>
    public const int AccountBlocked = 1101;
    public const int Cheat = 1200;
    public const int AdNotConfirmed = 1202;
    public const int DailyAdLimit = 1203;
    public const int VerificationFailed = 1301;

    public const int InvalidArgument = 2001;
    public const int PlotLocked = 2002;
    public const int AdRequired = 2003;
    public const int NotRipe = 2004;
    public const int DailyLimit = 2005;
    public const int NotEnoughChips = 2006;
    public const int ConditionNotMet = 2007;
    public const int NothingToDo = 2008;
}

/// <summary>A refusal of a request: the transaction rolls back and the reply carries the code.</summary>
public class Refusal : Exception
{
    public int Code { get; }

    public Refusal(int code, string message) : base(message)
    {
        Code = code;
    }
}
