using Platform.Logging;
using R3;

namespace UI.Windows;

/// <summary>Turns the boot's progress values into the loading overlay's percentage and its localised line of text.</summary>
public sealed class LoadingStateWatcher(Observable<int> progress, Observable<int> subProgress, WindowsService windowsService)
{
    private static readonly Dictionary<int, string> ProgressLoadingState = new()
    {
        [0] = string.Empty,
        [10] = "loading_inf_00",
        [15] = "loading_inf_bundles",
        [17] = "loading_inf_sounds",
        [20] = "loading_inf_01",
        [30] = "loading_inf_02",
        [40] = "loading_inf_03",
        [50] = "loading_inf_04",
        [60] = "loading_inf_05",
        [70] = "loading_inf_06",
        [100] = "loading_inf_07",
    };

    public static IReadOnlyDictionary<int, string> Keys => ProgressLoadingState;

    public CompositeDisposable Init()
    {
        var disposables = new CompositeDisposable();
        disposables.Add(progress.Subscribe(OnProgress));
        disposables.Add(subProgress.Subscribe(windowsService.SetSubLoadingProgress));
        return disposables;
    }

    private void OnProgress(int value)
    {
        windowsService.SetLoadingProgress(value);
        if (ProgressLoadingState.TryGetValue(value, out var key))
            windowsService.SetLoadingText(key);
        else
            Log.Error($"[LoadingStateWatcher] Unable to show a text for the progress {value}: it has no row.");
    }
}
