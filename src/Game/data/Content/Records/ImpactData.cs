namespace UserServices.Content;

/// <summary>Names one impact by id in a reward list.</summary>
public sealed class ImpactData
{
    public string? impactId;
}
