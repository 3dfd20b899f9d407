using Platform.Logging;
using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>The loaded scenes, the persistent objects and the per-frame update and draw of their components.</summary>
/// <remarks>Main thread only. Loads are asynchronous: they end in the scene step of the next frame.</remarks>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoadOperation> _pending = [];
    private readonly List<Component> _frame = [];
    // Room for a full scene from the start: a figure coming into view must not grow the list mid-battle.
    private readonly List<IDrawable3D> _drawables = new(256);
    private readonly List<WorldLabel> _labels = [];
    private readonly List<Camera> _cameraScratch = [];
    private long _nextTicket;

    private readonly TriggerWorld _triggers = new();

    public SceneManager(SceneRegistry? registry = null)
    {
        Registry = registry ?? new SceneRegistry();
        Persistent = new Scene(PersistentSceneName, this) { IsLoaded = true };
    }

    /// <summary>The manager of the running game, set once at start-up by the loop.</summary>
    public static SceneManager? Default { get; set; }

    public SceneRegistry Registry { get; }

    /// <summary>The loop's clocks, for components that need more than the frame's duration.</summary>
    public Loop.LoopClock Clock { get; init; } = new();

    /// <summary>The loop's render pipeline, for cameras that render on demand; null outside a loop.</summary>
    public RenderPipeline? Pipeline
    {
        get => _pipeline;
        init
        {
            _pipeline = value;
            value?.Attach(this);
        }
    }

    private readonly RenderPipeline? _pipeline;

    /// <summary>The loop's tween manager, for components that animate; null outside a loop.</summary>
    public Tween.TweenManager? Tweens { get; init; }

    /// <summary>The components' routines, resumed after every frame's updates.</summary>
    public RoutineRunner Routines => _routines ??= new RoutineRunner(Clock);

    private RoutineRunner? _routines;

    public bool ApplicationPaused { get; private set; }

    /// <summary>Objects kept alive across scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public bool IsLoaded(string name) => GetScene(name) != null;

    public Scene? GetScene(string name) => _loaded.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    /// <summary>Starts loading a registered scene; it is built in the scene step of the next frame.</summary>
    public SceneLoadOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode, _nextTicket++);
        _pending.Add(op);
        return op;
    }

    /// <summary>Removes a loaded scene and destroys its objects at once.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!_loaded.Remove(scene))
            return;
        scene.DestroyAll();
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Destroys every loaded scene, then the persistent objects: the end of the run.</summary>
    public void UnloadAll()
    {
        _pending.Clear();
        foreach (var scene in _loaded.ToArray())
            UnloadScene(scene);
        foreach (var root in Persistent.RootObjects.ToArray())
            root.Destroy();
    }

    /// <summary>Moves a root object (or the root above it) into the persistent scene.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null)
            root = root.Parent;
        Persistent.Add(root.SceneObject);
    }

    /// <summary>The first active and enabled component of type T in the loaded scenes, then the persistent ones.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in _loaded)
        {
            var found = FindActive<T>(scene);
            if (found != null)
                return found;
        }
        return FindActive<T>(Persistent);
    }

    /// <summary>Ends the loads started before this frame, then updates every active component.</summary>
    public void Update(float deltaTime)
    {
        ProcessLoads();
        _frame.Clear();
        Collect(Persistent);
        foreach (var scene in _loaded)
            Collect(scene);
        foreach (var component in _frame)
        {
            if (component.IsActiveAndEnabled)
                component.RunUpdate(deltaTime);
        }
        _triggers.Step(_frame);
        _frame.Clear();
        if (_routines != null)
        {
            _routines.Step();
            _routines.EndOfFrame();
        }
    }

    /// <summary>Tells every active component that the application was paused or resumed; repeats are ignored.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == ApplicationPaused)
            return;
        ApplicationPaused = paused;
        _frame.Clear();
        Collect(Persistent);
        foreach (var scene in _loaded)
            Collect(scene);
        var targets = _frame.ToArray();
        _frame.Clear();
        foreach (var component in targets)
        {
            if (component.IsActiveAndEnabled)
                component.RunApplicationPause(paused);
        }
    }

    /// <summary>The camera the screen's 3D pass uses: the first active one found that has no target texture.</summary>
    public Camera? MainCamera
    {
        get
        {
            CollectCameras(_cameraScratch);
            Camera? found = null;
            foreach (var camera in _cameraScratch)
            {
                if (camera.TargetTexture == null)
                {
                    found = camera;
                    break;
                }
            }
            _cameraScratch.Clear();
            return found;
        }
    }

    /// <summary>Fills the list with every active and enabled camera, in scene order.</summary>
    public void CollectCameras(List<Camera> cameras)
    {
        cameras.Clear();
        CollectCameras(Persistent, cameras);
        foreach (var scene in _loaded)
            CollectCameras(scene, cameras);
    }

    private static void CollectCameras(Scene scene, List<Camera> cameras)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            CollectCameras(roots[i], cameras);
    }

    private static void CollectCameras(SceneObject obj, List<Camera> cameras)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Camera camera && camera.Enabled && !camera.IsDestroyed)
                cameras.Add(camera);
        }
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            CollectCameras(children[i].SceneObject, cameras);
    }

    /// <summary>Draws every active drawable whose object's layer is in <paramref name="cullingMask"/>.</summary>
    public void Draw3D(IRenderer renderer, int cullingMask = Layers.Everything)
    {
        _drawables.Clear();
        CollectDrawables(Persistent, cullingMask);
        foreach (var scene in _loaded)
            CollectDrawables(scene, cullingMask);
        foreach (var drawable in _drawables)
            drawable.Draw3D(renderer);
        _drawables.Clear();
    }

    /// <summary>Draws the floating labels the camera sees, after the 3D pass.</summary>
    public void DrawLabels(IRenderer renderer, Camera? camera)
    {
        if (camera == null)
            return;
        _labels.RemoveAll(l => l.IsDestroyed);
        var size = renderer.Size;
        var view = camera.ViewFor(size.Y > 0 ? size.X / size.Y : 1);
        for (var i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (label.IsActiveAndEnabled && Layers.Contains(camera.CullingMask, label.SceneObject.Layer))
                label.Draw(renderer, view);
        }
    }

    internal void AddLabel(WorldLabel label) => _labels.Add(label);

    internal void RemoveLabel(WorldLabel label) => _labels.Remove(label);

    private void ProcessLoads()
    {
        if (_pending.Count == 0)
            return;
        var batch = _pending.ToArray();
        _pending.Clear();
        // A single load replaces everything before it: only the latest single load of the batch is built.
        var lastSingle = Array.FindLastIndex(batch, op => op.Mode == LoadSceneMode.Single);
        var results = new Scene?[batch.Length];
        for (var i = 0; i < batch.Length; i++)
        {
            if (i < lastSingle)
                continue;
            results[i] = Build(batch[i]);
        }
        for (var i = 0; i < batch.Length; i++)
            batch[i].Finish(results[i]);
    }

    private Scene? Build(SceneLoadOperation op)
    {
        if (!Registry.TryGet(op.Name, out var build))
        {
            Log.Error($"[SceneManager] Unable to load the scene '{op.Name}': no scene of that name is registered.");
            return null;
        }
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded.ToArray())
                UnloadScene(old);
        }
        var scene = new Scene(op.Name, this);
        _loaded.Add(scene);
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(nameof(SceneManager), e);
        }
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private void Collect(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            Collect(roots[i]);
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].Enabled)
                _frame.Add(components[i]);
        }
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i].SceneObject);
    }

    private void CollectDrawables(Scene scene, int cullingMask)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            CollectDrawables(roots[i], cullingMask);
    }

    private void CollectDrawables(SceneObject obj, int cullingMask)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        if (Layers.Contains(cullingMask, obj.Layer))
        {
            var components = obj.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IDrawable3D drawable && components[i].Enabled && !components[i].IsDestroyed)
                    _drawables.Add(drawable);
            }
        }
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            CollectDrawables(children[i].SceneObject, cullingMask);
    }

    private static T? FindActive<T>(Scene scene) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindActive<T>(roots[i]);
            if (found != null)
                return found;
        }
        return null;
    }

    // Walks only active objects, so whatever it finds is active in the hierarchy.
    private static T? FindActive<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return null;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && components[i].Enabled && !components[i].IsDestroyed)
                return found;
        }
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var inChild = FindActive<T>(children[i].SceneObject);
            if (inChild != null)
                return inChild;
        }
        return null;
    }
}
