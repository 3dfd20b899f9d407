namespace Platform.Video;

/// <summary>A video clip by name, as the scene names it.</summary>
public sealed record VideoClip(string Name);

/// <summary>
/// The desktop's stand-in for a video surface: it takes a clip, prepares and plays it, and reports what it plays.
/// No frames are decoded; the surface shows the clip's name.
/// </summary>
public sealed class VideoPlayer
{
    public VideoClip? Clip { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsPrepared { get; private set; }

    public void Play(VideoClip clip)
    {
        Clip = clip;
        IsPrepared = true;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPrepared = false;
    }
}
