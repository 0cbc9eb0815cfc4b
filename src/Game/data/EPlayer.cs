/*
 * Numbers player characters from 0; Max is one past the last.
 */
namespace Game.Data;

public enum EPlayer
{
    Invalid = -1,
    MTG = 0,
    Max = 1,
}
