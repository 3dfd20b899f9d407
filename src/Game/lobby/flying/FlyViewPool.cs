using Platform.UI;

namespace UI;

/// <summary>
/// Flying views kept for reuse: a flight takes one and gives it back when it lands, so a burst of coins makes
/// views only the first time.
/// </summary>
/// <remarks>The game's object pool serves scene components; flying views are canvas widgets, so they have this one.</remarks>
public sealed class FlyViewPool<T>(Func<T> create) where T : Widget
{
    private readonly Stack<T> _free = new();

    /// <summary>Views made so far, free or flying.</summary>
    public int Created { get; private set; }

    public T Spawn(Widget parent)
    {
        if (!_free.TryPop(out var view) || view.IsDestroyed)
        {
            view = create();
            Created++;
        }
        if (view.Parent != parent)
        {
            view.Parent?.Remove(view);
            parent.Add(view);
        }
        // Every flight starts at the spawn anchor.
        view.Position = System.Numerics.Vector2.Zero;
        view.Active = true;
        return view;
    }

    public void Despawn(T view)
    {
        view.Active = false;
        _free.Push(view);
    }
}
