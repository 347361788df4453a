/*
 * Selects which stored count PowerUp and PersistenData read or change.
 */
namespace Stickbrawl;

public enum PowerUpType
{
    Heal = 0,
    Immortal = 1,
    Freeze = 2,
}
