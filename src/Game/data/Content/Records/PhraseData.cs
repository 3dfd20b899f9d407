/*
 * Gives one dialog phrase its code and separate times for typing and staying active.
 */
namespace UserContent;

public sealed class PhraseData
{
    public string? phraseCode;
    public float typingTime;
    public float activeTime;
}
