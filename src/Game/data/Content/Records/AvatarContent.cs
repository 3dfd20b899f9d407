/*
 * Ties an avatar id to its preset; a field missing from the reply stays null.
 */
namespace UserContent;

public sealed class AvatarContent
{
    public string? id;
    public string? preset;
}
