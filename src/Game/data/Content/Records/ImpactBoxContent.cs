/*
 * Bundles several impacts by id under one box, which GameImpactContent.openImpactBox_impactBoxId
 * can name.
 */
using UserServices.Content;

namespace UserContent;

public sealed class ImpactBoxContent
{
    public string? id;
    public List<ImpactData>? impacts;
    public string? titleCode;
    public string? descriptionCode;
    public string? preset;
}
