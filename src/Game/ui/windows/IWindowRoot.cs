using Platform.UI;

namespace UI.Windows;

/// <summary>What window and view code reaches through <c>Root</c>: the window service, localisation and the UI clocks.</summary>
public interface IWindowRoot
{
    WindowsService WindowsService { get; }

    /// <summary>Null until the boot has built the localisation service.</summary>
    LocalizationService? LocalizationService { get; }

    UiTime Time { get; }

    UiCanvas Canvas { get; }
}
