using Platform.Logging;

namespace Platform.Scenes;

/// <summary>Behaviour attached to a scene object.</summary>
/// <remarks>
/// Awake runs when the component is added to an active object (or when the object first becomes active),
/// Start before its first Update in a loaded scene, Update once per frame while active and enabled,
/// OnDestroy when its object is destroyed.
/// </remarks>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached; use SceneObject.AddComponent.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool Enabled { get; set; } = true;

    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed { get; private set; }

    internal bool Awoken { get; private set; }

    internal bool Started { get; private set; }

    /// <summary>The scene manager of the scene this component's object is in, if any.</summary>
    protected SceneManager? Scenes => SceneObject.Scene?.Manager;

    protected virtual void Awake()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update(float deltaTime)
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application was paused (true) or resumed (false), e.g. the window was minimised or restored.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    internal void RunApplicationPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            Log.Exception(GetType().Name, e);
        }
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void RunAwake()
    {
        if (Awoken || IsDestroyed)
            return;
        Awoken = true;
        Guard(Awake, nameof(Awake));
    }

    internal void RunUpdate(float deltaTime)
    {
        if (!Started)
        {
            Started = true;
            Guard(Start, nameof(Start));
            if (!IsActiveAndEnabled)
                return;
        }
        try
        {
            Update(deltaTime);
        }
        catch (Exception e)
        {
            Log.Exception(GetType().Name, e);
        }
    }

    internal void RunDestroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        if (Awoken)
            Guard(OnDestroy, nameof(OnDestroy));
    }

    private void Guard(Action stage, string name)
    {
        try
        {
            stage();
        }
        catch (Exception e)
        {
            Log.Error($"[{GetType().Name}] Unable to run {name} on '{_sceneObject?.Name}': {e.GetType().Name}: {e.Message}");
        }
    }
}
