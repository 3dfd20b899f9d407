namespace UI;

/// <summary>One localisation record: a key and its text per language column; a column may be null or empty.</summary>
public sealed record LocalizationEntry(
    string Id,
    string? English = null,
    string? Russian = null,
    string? Korean = null,
    string? Japanese = null,
    string? Spanish = null,
    string? Portuguese = null,
    string? Turkish = null,
    string? German = null,
    string? French = null,
    string? Italian = null)
{
    public IEnumerable<string?> Columns => [English, Russian, Korean, Japanese, Spanish, Portuguese, Turkish, German, French, Italian];
}
