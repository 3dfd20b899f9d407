using Platform.Scenes;

// The shape of the platform's video player the video system drives; the platform's player replaces it.

public sealed class VideoPlayer : Component
{
    public string? url;

    public object? targetTexture;

    public bool isPlaying;

    public void Prepare()
    {
    }

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;
}
