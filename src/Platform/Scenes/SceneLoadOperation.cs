namespace Platform.Scenes;

public enum LoadSceneMode
{
    /// <summary>The loaded scenes are replaced (persistent objects stay).</summary>
    Single,

    /// <summary>The scene is added beside the loaded ones.</summary>
    Additive,
}

/// <summary>A scene load in progress; it ends during the scene step of a later frame.</summary>
public sealed class SceneLoadOperation
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string name, LoadSceneMode mode, long ticket)
    {
        Name = name;
        Mode = mode;
        Ticket = ticket;
    }

    public string Name { get; }

    public LoadSceneMode Mode { get; }

    public bool IsDone { get; private set; }

    /// <summary>The loaded scene; null when the load failed or a later load replaced it first.</summary>
    public Scene? Scene { get; private set; }

    public bool Succeeded => Scene != null;

    internal long Ticket { get; }

    /// <summary>Raised once when the load ends; a handler added after the end runs at once.</summary>
    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(Scene? scene)
    {
        Scene = scene;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
