using Platform.Sensors;
using Presets;

namespace Battle.Recognition;

/// <summary>A watcher family that the shaped motion of the live watchers' readings does not finish, and the clips that do.</summary>
/// <remarks>The automatic motion source performs the clip for each armed watcher, so a develop run can play a level with the family.</remarks>
public interface IGestureClips
{
    /// <summary>The clip to perform while this family's watcher of <paramref name="type"/> is armed, and when; none where no clip serves.</summary>
    /// <param name="next">The gesture armed after this one, if known: a family that judges what was performed before a
    /// watcher's arming needs that gesture's clip performed now.</param>
    ClipCue? ClipOf(GestureType type, GestureType? next);
}
