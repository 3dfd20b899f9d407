using Platform.Scenes;
using R3;

namespace Core;

/// <summary>A scene component bound to a model of type T and initialised into one group of disposables.</summary>
/// <remarks>Destroying the component does not dispose its group; only the owner of the group does.</remarks>
public class DisposableBehaviour<T> : Component
{
    // Where an ended kept group sends what is added after its end: disposed at once, as a disposed group does.
    private static readonly CompositeDisposable Ended = EndedGroup();

    private readonly bool _keepsOneGroup;
    private KeptBinding? _kept;

    public CompositeDisposable? Disposables { get; private set; }

    public T ActiveModel { get; private set; } = default!;

    public IGlobalDependencies? Root => GameRoot.Instance;

    /// <summary>
    /// Set by a behaviour initialised again and again (at every gesture of a battle): once its owner has ended a
    /// binding, the next <see cref="Init"/> reopens the same emptied group instead of making a new one. Only for
    /// behaviours that add to <see cref="Group"/> in <see cref="OnInit"/> and nowhere else, and whose owner disposes each
    /// binding once: a handle disposed again after the next init would end that one.
    /// </summary>
    protected bool KeepsOneGroup
    {
        get => _keepsOneGroup;
        init
        {
            _keepsOneGroup = value;
            // Made with the behaviour, so that even the first showing allocates nothing.
            _kept = value ? new KeptBinding(this) : null;
        }
    }

    public IDisposable Init(T model)
    {
        IDisposable binding;
        if (_keepsOneGroup)
        {
            // A binding still held elsewhere keeps its own group: only an ended one is reopened.
            if (_kept is not { IsOpen: false })
                _kept = new KeptBinding(this);
            Disposables = _kept.Open();
            binding = _kept;
        }
        else
        {
            var group = new CompositeDisposable();
            Disposables = group;
            binding = group;
        }
        ActiveModel = model;
        OnInit();
        return binding;
    }

    protected virtual void OnInit()
    {
    }

    protected CompositeDisposable Group => Disposables ?? throw new InvalidOperationException($"{GetType().Name} is not initialised: call Init first.");

    private static CompositeDisposable EndedGroup()
    {
        var group = new CompositeDisposable();
        group.Dispose();
        return group;
    }

    /// <summary>The handle of a kept group: disposing it empties the group and ends the binding.</summary>
    private sealed class KeptBinding(DisposableBehaviour<T> owner) : IDisposable
    {
        private CompositeDisposable _group = new(4);

        public bool IsOpen { get; private set; }

        public CompositeDisposable Open()
        {
            // Someone may have disposed the exposed group itself; that one cannot take more.
            if (_group.IsDisposed)
                _group = new CompositeDisposable(4);
            IsOpen = true;
            return _group;
        }

        public void Dispose()
        {
            if (!IsOpen)
                return;
            IsOpen = false;
            // Ended before it is emptied, so that what the emptying adds is disposed too.
            if (owner.Disposables == _group)
                owner.Disposables = Ended;
            _group.Clear();
        }
    }
}
