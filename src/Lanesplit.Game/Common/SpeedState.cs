/*
 * Names three speed states with fixed values, NONE being the default of an unset field.
 */
namespace Lanesplit.Game.Common;

public enum SpeedState
{
    NONE = 0,
    INC = 1,
    DEC = 2,
}
