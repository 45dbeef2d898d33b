/*
 * Outcomes carried in the reply body: the endpoints send HTTP 404 for an unknown path and 400 for
 * unreadable fields, while stale, unsigned, expired or guessed requests go out with status 200 and
 * differ only by these numbers.
 */
namespace FarmServer.GameApi;

/// <summary>Result codes of the general API.</summary>
static class GameApiCodes
{
    public const int Success = 0;
    public const int Maintenance = 1;
    public const int Malformed = 1001;
    public const int UnknownPath = 1003;
    public const int BadSignature = 1004;
    public const int StaleTimestamp = 1005;
    public const int TokenExpired = 1100;
    public const int NoSuchAccount = 1109;
    public const int EmailTaken = 1110;
    public const int InvalidArgument = 2001;
    public const int AlreadyToday = 2005;
    public const int NotEnoughChips = 2006;
    public const int ConditionNotMet = 2007;
    public const int WrongCode = 2009;
    public const int TooManyTries = 2010;
}
