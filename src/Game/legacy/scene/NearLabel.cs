using Platform.Rendering;
using Platform.Scenes;

/// <summary>Shows a track label only once its object is near the lines, so far labels do not pile up at the horizon.</summary>
public sealed class NearLabel : Component
{
    /// <summary>World forward distance from the lines within which the label shows.</summary>
    public float range = 32;

    private WorldLabel? _label;

    private Rgba _color;

    protected override void Awake()
    {
        _label = SceneObject.GetComponent<WorldLabel>();
        _color = _label?.Color ?? Rgba.White;
    }

    protected override void Update(float deltaTime)
    {
        if (_label == null)
            return;
        var fade = Math.Clamp((range - Transform.Position.Z) / 6, 0, 1);
        _label.Color = _color.WithAlpha(_color.A * fade);
    }
}
