/*
 * Maps a colour id to its preset, with order as an explicit sort value.
 */
namespace UserContent;

public sealed class CustomizationColorContent
{
    public string? id;
    public string? preset;
    public int order;
}
