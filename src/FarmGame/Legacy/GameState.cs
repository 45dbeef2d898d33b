/*
 * Four consecutive states, with Init as the enum's default value.
 */
namespace FarmGame.Legacy;

public enum GameState
{
    Init = 0,
    WaitGameBegin = 1,
    GameBegin = 2,
    GameEnd = 3,
}
