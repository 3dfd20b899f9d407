namespace Tests.legacy;

/// <summary>The prototype's hub events are process-wide, so tests that enable systems never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LegacyHubCollection
{
    public const string Name = "Legacy hub events";
}
