using Platform.Logging;

namespace Platform.Scenes;

/// <summary>Behaviour attached to a scene object.</summary>
/// <remarks>
/// Awake runs when the component is added to an active object (or when the object first becomes active),
/// Start before its first Update in a loaded scene, Update once per frame while active and enabled,
/// OnEnable right after Awake and whenever it becomes enabled on an active object again, OnDisable when it stops
/// being enabled and active (also just before OnDestroy), OnDestroy when its object is destroyed.
/// </remarks>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached; use SceneObject.AddComponent.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled)
                return;
            _enabled = value;
            SyncEnabled();
        }
    }

    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed { get; private set; }

    internal bool Awoken { get; private set; }

    internal bool Started { get; private set; }

    // Whether OnEnable ran without an OnDisable since, so each hook runs once per change.
    private bool _enableNotified;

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

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs <paramref name="routine"/> on the scene's loop clock until its first wait; it ends with this component's object.</summary>
    /// <exception cref="InvalidOperationException">The object is in no scene.</exception>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) =>
        (Scenes ?? throw new InvalidOperationException($"'{_sceneObject?.Name}' is in no scene: routines run on a scene's clock.")).Routines.Start(routine, this);

    /// <summary>Stops the routine; a finished or already stopped one is left alone.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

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
        Guard(static c => c.Awake(), nameof(Awake));
        SyncEnabled();
    }

    /// <summary>Runs OnEnable or OnDisable when being enabled and active has changed since the last hook.</summary>
    internal void SyncEnabled()
    {
        if (!Awoken || _sceneObject == null)
            return;
        var now = IsActiveAndEnabled;
        if (now == _enableNotified)
            return;
        _enableNotified = now;
        if (now)
            Guard(static c => c.OnEnable(), nameof(OnEnable));
        else
            Guard(static c => c.OnDisable(), nameof(OnDisable));
    }

    internal void RunUpdate(float deltaTime)
    {
        if (!Started)
        {
            Started = true;
            Guard(static c => c.Start(), nameof(Start));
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
        if (_enableNotified)
        {
            _enableNotified = false;
            Guard(static c => c.OnDisable(), nameof(OnDisable));
        }
        IsDestroyed = true;
        if (Awoken)
            Guard(static c => c.OnDestroy(), nameof(OnDestroy));
    }

    // The stages are static lambdas, cached once: a method group made into a delegate would allocate on every call,
    // and figures are shown, hidden and started every beat of a battle.
    private void Guard(Action<Component> stage, string name)
    {
        try
        {
            stage(this);
        }
        catch (Exception e)
        {
            Report(name, e);
        }
    }

    private void Report(string stage, Exception e) =>
        Log.Error($"[{GetType().Name}] Unable to run {stage} on '{_sceneObject?.Name}': {e.GetType().Name}: {e.Message}");
}
