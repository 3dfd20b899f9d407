/*
 * Lists rules by item that say on which surfaces it is allowed; a listed surface without isAllowed
 * reads as not allowed.
 */
namespace UserContent;

public sealed class CustomizationSettingsContent
{
    public List<RuleData>? rules;

    public sealed class RuleData
    {
        public string? itemId;
        public List<AllowanceMapData>? allowanceMap;

        public sealed class AllowanceMapData
        {
            public string? surfaceId;
            public bool isAllowed;
        }
    }
}
