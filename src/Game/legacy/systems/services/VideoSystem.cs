using Platform.Logging;
using Platform.UI;
using Presets;

/// <summary>Plays the gesture demonstration clips of the prototype's tutorial.</summary>
public sealed class VideoSystem : SystemBase
{
    /// <summary>One clip path per gesture type, by the type's number, relative to the content folder.</summary>
    public string[] calibrationVideos = [];

    /// <summary>Not read.</summary>
    public string[] tutrialVideos = [];

    public VideoPlayer? videoPlayer;

    public UiRawImage? calibrationTexture;

    public UiRawImage? tutorialTexture;

    public int currentStep;

    public bool isTutor;

    /// <summary>The content folder; clips are taken only from inside it.</summary>
    public string contentRoot = "";

    public override void OnTutorStart()
    {
        if (videoPlayer != null)
            videoPlayer.targetTexture = tutorialTexture;
        currentStep = 0;
        isTutor = true;
    }

    public override void OnTutorEnd() => isTutor = false;

    public override void OnTutorTimerStart(GestureComponent gesture)
    {
        if (videoPlayer is null)
            return;
        videoPlayer.targetTexture = calibrationTexture;
        var index = (int)gesture.type;
        if (index < 0 || index >= calibrationVideos.Length)
        {
            Log.Warning($"[VideoSystem] No calibration clip for {gesture.type}");
            return;
        }
        if (ResolveClip(calibrationVideos[index]) is not { } path)
            return;
        videoPlayer.url = path;
        videoPlayer.Prepare();
        videoPlayer.Play();
    }

    /// <summary>The clip's full path, or null (logged) when it is empty or leaves the content folder.</summary>
    public string? ResolveClip(string? clip)
    {
        if (string.IsNullOrWhiteSpace(clip) || string.IsNullOrEmpty(contentRoot))
        {
            Log.Warning($"[VideoSystem] The clip '{clip}' has no place in the content folder; nothing played");
            return null;
        }
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, clip));
        var inside = !Path.IsPathRooted(clip) && full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (!inside)
        {
            Log.Warning($"[VideoSystem] The clip '{clip}' lies outside the content folder; nothing played");
            return null;
        }
        return full;
    }
}
