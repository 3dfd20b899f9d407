/*
 * Tells triggered pins from trigger-free ones and their pairings; an absent pinType reads as
 * NoTriggerTrigger.
 */
namespace UserContent;

public enum PinType
{
    NoTriggerTrigger = 0,
    TriggerTrigger = 1,
    NoTriggerNoTrigger = 2,
    Trigger = 3,
    NoTrigger = 4,
}
