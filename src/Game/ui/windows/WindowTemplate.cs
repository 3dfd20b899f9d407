using R3;

namespace UI.Windows;

/// <summary>How to make an instance of one window class; the window serves models of <see cref="ModelType"/>.</summary>
public sealed record WindowTemplate(Type ModelType, Type WindowType, Func<WindowBase> Create)
{
    public static WindowTemplate For<TWindow>()
        where TWindow : WindowBase, new() => new(new TWindow().ModelType, typeof(TWindow), () => new TWindow());
}

/// <summary>The window templates of one boot; the first template whose model type equals a model's class serves it.</summary>
public sealed class WindowTemplateList(IReadOnlyList<WindowTemplate> templates)
{
    public IReadOnlyList<WindowTemplate> Templates { get; } = templates;

    public WindowTemplate? Find(Type modelType) => Templates.FirstOrDefault(t => t.ModelType == modelType);
}

/// <summary>Loads the window templates (from the window bundle), reporting progress from 0 to 1.</summary>
public interface IWindowTemplateSource
{
    /// <summary>One list and completion, or a completion with a failure when the templates cannot be loaded.</summary>
    Observable<WindowTemplateList> Load(Action<float> progress);
}

/// <summary>Templates built into the program: windows are classes that build their widgets in code.</summary>
public sealed class CodeWindowTemplateSource(params WindowTemplate[] templates) : IWindowTemplateSource
{
    public Observable<WindowTemplateList> Load(Action<float> progress) => Observable.Defer(() =>
    {
        progress(1);
        return Observable.Return(new WindowTemplateList(templates));
    });
}
