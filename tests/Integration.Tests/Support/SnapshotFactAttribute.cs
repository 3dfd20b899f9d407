namespace Tests.Integration;

/// <summary>
/// A test that draws in a real window: it runs only when SOLO_SNAPSHOTS names an output folder (scripts/smoke.sh sets
/// it under Xvfb); otherwise it is reported skipped with the reason, never passed without running.
/// </summary>
public sealed class SnapshotFactAttribute : FactAttribute
{
    public SnapshotFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(SoloBattleSnapshots.FolderVariable)))
            Skip = $"Draws in a real window: set {SoloBattleSnapshots.FolderVariable} to an output folder under Xvfb (scripts/smoke.sh does).";
    }
}
