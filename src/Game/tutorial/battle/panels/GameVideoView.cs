using Platform.Scenes;

namespace Tutorial;

/// <summary>Plays a gesture's clip into the panel's picture; only its stop is used today.</summary>
public sealed class GameVideoView : Component
{
    /// <summary>The picture the clip is drawn into; scene content.</summary>
    public Platform.Rendering.Texture? TargetTexture { get; set; }

    /// <summary>The clip playing, or none.</summary>
    public string? Clip { get; private set; }

    public bool IsPlaying { get; private set; }

    public void PlayVideo(string clip)
    {
        Clip = clip;
        IsPlaying = true;
    }

    public void StopVideo() => IsPlaying = false;
}
