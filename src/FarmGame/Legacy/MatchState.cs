/*
 * Numbers the match states explicitly; an unset field starts as Init.
 */
namespace FarmGame.Legacy;

public enum MatchState
{
    Init = 0,
    MatchBegin = 1,
    MatchEnd = 2,
    WaitMatchBegin = 3,
}
