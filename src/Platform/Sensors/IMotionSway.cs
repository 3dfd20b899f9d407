namespace Platform.Sensors;

/// <summary>A desktop source whose turn keys can sway the phone while nothing is armed (the hub camera's parallax).</summary>
public interface IMotionSway
{
    bool SwayEnabled { get; set; }
}
