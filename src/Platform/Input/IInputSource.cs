namespace Platform.Input;

/// <summary>Reads the input devices once per frame, at the start of the frame.</summary>
public interface IInputSource
{
    InputSnapshot Poll();
}
