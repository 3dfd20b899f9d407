/*
 * Carries a combo multiplier with an explicit order, so sorting need not rely on list position.
 */
namespace UserContent;

public sealed class ComboContent
{
    public string? id;
    public int order;
    public float multiplier;
    public string? titleCode;
}
