namespace UserServices;

/// <summary>The localisation service's translation of a text key; a missing key gives its missing-key text.</summary>
public interface ITextLocalizer
{
    string Translate(string key);
}
