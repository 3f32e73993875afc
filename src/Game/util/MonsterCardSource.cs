/*
 * Numbers three sources from 1, so a default 0 matches none.
 */
namespace Game.Util;

public enum MonsterCardSource
{
    MapFind = 1,
    TextTip = 2,
    UIIntroduce = 3,
}
