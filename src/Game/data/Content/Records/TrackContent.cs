/*
 * Describes a music track, with its length in seconds and its author named by id.
 */
namespace UserContent;

public sealed class TrackContent
{
    public string? id;
    public string? titleCode;
    public string? authorId;
    public float durationSec;
    public string? preset;
}
