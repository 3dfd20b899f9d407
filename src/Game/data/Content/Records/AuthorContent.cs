/*
 * Pairs an author id, as TrackContent.authorId holds, with a title code.
 */
namespace UserContent;

public sealed class AuthorContent
{
    public string? id;
    public string? titleCode;
}
