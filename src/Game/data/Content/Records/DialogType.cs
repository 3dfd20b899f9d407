/*
 * Numbers the dialog occasions; CutScene is 0, hence also the value of an unset field.
 */
namespace UserContent;

public enum DialogType
{
    CutScene = 0,
    FirstLevel = 1,
    SecondLevel = 2,
    ThirdLevel = 3,
    NewbieEvent = 4,
}
