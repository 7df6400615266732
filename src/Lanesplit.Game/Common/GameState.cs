/*
 * Names the screens and phases the game can be in, with NOTHING as the default value.
 */
namespace Lanesplit.Game.Common;

public enum GameState
{
    NOTHING = 0,
    DELAY = 1,
    FULLSCREEN = 2,
    MOREAPP = 3,
    SHOPPING = 4,
    WARNING = 5,
    GETFREECOIN = 6,
    MAPPOPUP = 7,
    VIDEOPOP = 8,
    PREPARING = 9,
    HELP = 10,
    PLAYING = 11,
    PAUSE = 12,
    WIN = 13,
    LOSE = 14,
}
