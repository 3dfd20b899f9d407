using System.Numerics;
using Core;
using Platform.Scenes;

namespace Tutorial;

/// <summary>A marker that can stand beside a road-map element; nothing in the game shows it.</summary>
public sealed class LevelMark : DisposableBehaviour<LevelMark.Model>
{
    public sealed class Model;

    public SceneObject? ImageObject { get; set; }

    protected override void OnInit() => SetState(false);

    public void SetState(bool state)
    {
        if (ImageObject != null)
            ImageObject.SetActive(state);
    }

    /// <summary>Two units to the world's right of the element.</summary>
    public void SetPosition(Transform element) => Transform.Position = element.Position + Vector3.UnitX * 2;
}
