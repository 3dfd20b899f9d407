using System.Numerics;
using Platform.Logging;
using Platform.Scenes;

namespace Platform.Picking;

/// <summary>
/// Turns the pointer into clicks on scene objects: a press picks the nearest active collider under it that the camera
/// sees, a release on the same collider without a drag clicks it. A press over the UI picks nothing.
/// Also reports the pointer as one touch for components that follow drags.
/// </summary>
public sealed class PointerPicker(PointerSource source) : Component
{
    /// <summary>Pixels the pointer may travel between press and release and still click.</summary>
    public const float DragThreshold = 10;

    private readonly List<BoxCollider> _colliders = [];
    private BoxCollider? _pressed;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private bool _dragged;
    private bool _down;

    /// <summary>The camera rays start from; the scene's main camera when unset.</summary>
    public Camera? Camera { get; set; }

    /// <summary>0 or 1: whether the pointer is down (or was released) this frame.</summary>
    public int TouchCount { get; private set; }

    /// <summary>This frame's touch; meaningful while <see cref="TouchCount"/> is 1.</summary>
    public PointerTouch Touch { get; private set; }

    /// <summary>The collider the last press picked, until its release.</summary>
    public BoxCollider? Pressed => _pressed;

    /// <summary>
    /// A screen point where a tap picks the collider: the middle of its box, else the first of a few points across it
    /// that nothing in front covers; null when there is none (or no camera).
    /// </summary>
    public Vector2? ClearPointOf(BoxCollider collider)
    {
        var camera = Camera ?? Scenes?.MainCamera;
        var screen = source.ScreenSize();
        if (camera == null || screen.X <= 0 || screen.Y <= 0)
            return null;
        var view = camera.ViewFor(screen.X / screen.Y);
        ReadOnlySpan<float> offsets = [0f, -0.3f, 0.3f];
        foreach (var y in offsets)
        {
            foreach (var x in offsets)
            {
                foreach (var z in offsets)
                {
                    var local = collider.Center + collider.Size * new Vector3(x, y, z);
                    if (ScreenProjection.TryWorldToScreen(view, Vector3.Transform(local, collider.Transform.LocalToWorld), screen, out var point)
                        && Pick(point) == collider)
                        return point;
                }
            }
        }
        return null;
    }

    /// <summary>The nearest active collider the camera sees under a screen point; null when none or no camera.</summary>
    public BoxCollider? Pick(Vector2 screenPoint)
    {
        var camera = Camera ?? Scenes?.MainCamera;
        var screen = source.ScreenSize();
        var scene = SceneObject.Scene;
        if (camera == null || scene == null || screen.X <= 0 || screen.Y <= 0)
            return null;
        var ray = Ray.FromScreenPoint(camera.ViewFor(screen.X / screen.Y), screenPoint, screen);
        _colliders.Clear();
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            Collect(roots[i], camera.CullingMask);
        BoxCollider? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var collider in _colliders)
        {
            if (collider.Raycast(ray, out var distance) && distance < best)
            {
                best = distance;
                nearest = collider;
            }
        }
        _colliders.Clear();
        return nearest;
    }

    protected override void Update(float deltaTime)
    {
        var input = source.Input();
        var position = input.Pointer;
        if (input.PointerPressed)
        {
            _down = true;
            _dragged = false;
            _pressPosition = _lastPosition = position;
            Touch = new PointerTouch(TouchPhase.Began, position, Vector2.Zero);
            TouchCount = 1;
            _pressed = source.IsOverUi(position) ? null : Pick(position);
            return;
        }
        if (input.PointerReleased && _down)
        {
            _down = false;
            Touch = new PointerTouch(TouchPhase.Ended, position, position - _lastPosition);
            TouchCount = 1;
            var pressed = _pressed;
            _pressed = null;
            if (Vector2.Distance(position, _pressPosition) > DragThreshold)
                _dragged = true;
            if (pressed != null && !_dragged && pressed.IsActiveAndEnabled && Pick(position) == pressed)
                Click(pressed);
            return;
        }
        if (input.PointerDown && _down)
        {
            var delta = position - _lastPosition;
            _lastPosition = position;
            if (Vector2.Distance(position, _pressPosition) > DragThreshold)
                _dragged = true;
            Touch = new PointerTouch(delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta);
            TouchCount = 1;
            return;
        }
        _down = false;
        TouchCount = 0;
    }

    // The handlers of the collider's object, or of the nearest ancestor that has any.
    private static void Click(BoxCollider collider)
    {
        for (var node = collider.Transform; node != null; node = node.Parent)
        {
            var any = false;
            // By index: a press every frame must not box an enumerator, and a handler may add components.
            var components = node.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is not IPointerClickHandler handler || !component.IsActiveAndEnabled)
                    continue;
                any = true;
                try
                {
                    handler.OnPointerClick();
                }
                catch (Exception e)
                {
                    Log.Exception(component.GetType().Name, e);
                }
            }
            if (any)
                return;
        }
    }

    private void Collect(SceneObject obj, int cullingMask)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        if (Layers.Contains(cullingMask, obj.Layer))
        {
            var components = obj.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is BoxCollider collider && collider.Enabled && !collider.IsDestroyed)
                    _colliders.Add(collider);
            }
        }
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i].SceneObject, cullingMask);
    }
}
