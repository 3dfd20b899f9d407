namespace UserContent;

/// <summary>One text key with one column per language; english is the fallback.</summary>
public sealed class LocalizationContent
{
    public string? id;
    public string? russian;
    public string? english;
    public string? korean;
    public string? japanese;
    public string? spanish;
    public string? portuguese;
    public string? turkish;
    public string? german;
    public string? french;
    public string? italian;
}
