/*
 * Keys a gesture by the GestureType enum instead of a text id, with its preset and reward.
 */
using Presets;

namespace UserContent;

public sealed class GestureContent
{
    public GestureType id;
    public string? preset;
    public int reward;
}
