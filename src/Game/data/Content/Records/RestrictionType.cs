/*
 * Tells count-limited boosters from time-limited ones; Counter, 0, is the default.
 */
namespace UserContent;

public enum RestrictionType
{
    Counter = 0,
    Timer = 1,
}
