namespace Platform.Tween;

/// <summary>Anything that shows one text, so number tweens can write into it (UI labels implement it).</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
