using Platform.UI;
using R3;

namespace UI.ContextTutorial;

/// <summary>The context hints' overlays by key.</summary>
public sealed class ContextTutorialHandlerFactory(IReadOnlyList<ContextTutorialHandlerFactory.HandlerPair> handlers, UiTime time) : DisposableView<Unit>
{
    public sealed record HandlerPair(string Key, ContextTutorialHandler Handler);

    public IReadOnlyList<HandlerPair> Handlers => handlers;

    protected override void OnInit()
    {
        foreach (var pair in handlers)
            Disposables.Add(pair.Handler.Init(Unit.Default));
    }

    /// <summary>The overlay of the key shown until its button is pressed, then hidden; without one, a frame's wait.</summary>
    public Observable<Unit> ExecuteHandler(string key)
    {
        var handler = handlers.FirstOrDefault(p => string.Equals(p.Key, key, StringComparison.Ordinal))?.Handler;
        if (handler == null || handler.IsDestroyed)
            return time.NextFrame();
        return UiTime.Sequence([handler.Show, handler.Hide]);
    }
}
