using Platform.Sensors;
using Presets;

namespace Battle.Recognition;

/// <summary>A watcher family that the shaped motion of the live watchers' readings does not finish, and the clips that do.</summary>
/// <remarks>The automatic motion source performs the clip for each armed watcher, so a develop run can play a level with the family.</remarks>
public interface IGestureClips
{
    /// <summary>The clip this family's watcher of <paramref name="type"/> recognises, and when; none where no clip is recognised.</summary>
    ClipCue? ClipOf(GestureType type);
}
