using Core;
using Platform.Logging;
using R3;

namespace Tutorial;

/// <summary>The tracking-permission prompt of phones; a desktop has none, so both operations do nothing.</summary>
public sealed class AttStatusController : DisposableClass
{
    public static Observable<Unit> AskForStatus() => Observable.Return(Unit.Default);

    public static void ShowATTWindow() => Log.Info("Not iOS Device");
}
