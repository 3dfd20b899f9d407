/*
 * Groups phrases under a dialog type; a missing dialogType reads as CutScene.
 */
namespace UserContent;

public sealed class DialogData
{
    public DialogType dialogType;
    public List<PhraseData>? phrases;
}
