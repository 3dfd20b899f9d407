using Platform.Scenes;
using Platform.UI;

// Systems with no behaviour of their own: they take part in the hub and nothing more.

public sealed class CalibrationSystem : SystemBase
{
    public Widget? tutorialWindow;

    public CalibrationGestureComponent? currentGesture;
}

public sealed class CustomizationSystem : SystemBase;

public sealed class HealthSystem : SystemBase
{
    public List<UiImage> healthImageArray = [];
}

public sealed class LevelSystem : SystemBase;

/// <summary>Its start and frame steps are empty.</summary>
public sealed class CameraSystem : Component;
