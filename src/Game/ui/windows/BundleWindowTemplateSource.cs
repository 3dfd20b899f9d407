using Presets;
using R3;
using UserServices;

namespace UI.Windows;

/// <summary>
/// The window templates of the window bundle: preloads the bundle "Windows" (reporting its download), loads its
/// "Windows" preset and picks, by class name, the templates it lists from the windows built into the program.
/// The preset stays loaded while the subscription lives. Any failure completes the load with it.
/// </summary>
public sealed class BundleWindowTemplateSource(BundleService bundles, IReadOnlyList<WindowTemplate> catalog) : IWindowTemplateSource
{
    public Observable<WindowTemplateList> Load(Action<float> progress) => Observable.Create<WindowTemplateList>(observer =>
    {
        var group = new CompositeDisposable();
        var answered = false;
        group.Add(bundles.PreloadBundle(WindowsService.WindowBundlePath, progress).Subscribe(
            _ => group.Add(bundles.LoadBundle<WindowPreset>(WindowsService.WindowBundlePath).Subscribe(preset =>
            {
                if (answered)
                    return;
                answered = true;
                if (preset == null)
                {
                    observer.OnCompleted(Result.Failure(new InvalidOperationException($"Asset for {WindowsService.WindowBundlePath} failed to load.")));
                    return;
                }
                try
                {
                    observer.OnNext(Resolve(preset));
                }
                catch (InvalidOperationException e)
                {
                    observer.OnCompleted(Result.Failure(e));
                }
            })),
            result =>
            {
                if (result.IsFailure)
                    observer.OnCompleted(result);
            }));
        return group;
    });

    /// <summary>The templates the preset names, in its order; a name without a window class is an error.</summary>
    public WindowTemplateList Resolve(WindowPreset preset)
    {
        var byName = catalog.ToDictionary(t => t.WindowType.Name, StringComparer.Ordinal);
        var templates = new List<WindowTemplate>();
        foreach (var name in preset.windowTemplates ?? [])
        {
            if (!byName.TryGetValue(name ?? string.Empty, out var template))
                throw new InvalidOperationException($"The window preset names '{name}', which is no window of the game.");
            templates.Add(template);
        }
        return new WindowTemplateList(templates);
    }
}
