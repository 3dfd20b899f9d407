using Platform.Sdk;
using R3;

namespace Core;

/// <summary>Starts the customer-support desk for one player.</summary>
public sealed class SupportDeskService(SupportDeskSdk supportDeskMain, string? userId)
{
    /// <summary>Emits once: an empty text when the desk started, else the failed status's name.</summary>
    public Observable<string> Initialize() => Observable.Create<string, (SupportDeskSdk Sdk, string User)>((supportDeskMain, userId ?? ""), static (observer, state) =>
    {
        state.Sdk.Initialize(state.User, status =>
        {
            observer.OnNext(status ?? string.Empty);
            observer.OnCompleted();
        });
        return Disposable.Empty;
    });
}
