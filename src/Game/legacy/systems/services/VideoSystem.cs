using Platform.Logging;
using Platform.Scenes;
using Platform.UI;

/// <summary>Plays the gesture demonstration clips of the prototype's tutorial.</summary>
public sealed class VideoSystem : SystemBase
{
    /// <summary>One clip path per gesture type, by the type's number, under the content folder.</summary>
    public string[] calibrationVideos = [];

    /// <summary>Not read.</summary>
    public string[] tutrialVideos = [];

    public VideoPlayer? videoPlayer;

    public UiRawImage? calibrationTexture;

    public UiRawImage? tutorialTexture;

    public int currentStep;

    public bool isTutor;

    public override void OnTutorStart()
    {
        if (videoPlayer != null)
            videoPlayer.TargetImage = tutorialTexture;
        currentStep = 0;
        isTutor = true;
    }

    public override void OnTutorEnd() => isTutor = false;

    // The player refuses, with a log line, a clip that is not inside the content folder.
    public override void OnTutorTimerStart(GestureComponent gesture)
    {
        if (videoPlayer is null)
            return;
        videoPlayer.TargetImage = calibrationTexture;
        var index = (int)gesture.type;
        if (index < 0 || index >= calibrationVideos.Length)
        {
            Log.Warning($"[VideoSystem] No calibration clip for {gesture.type}");
            return;
        }
        videoPlayer.Clip = new VideoClip(calibrationVideos[index]);
        videoPlayer.Prepare();
        videoPlayer.Play();
    }
}
