using Core;
using Newtonsoft.Json;
using R3;

namespace UserServices.GameNotifications;

/// <summary>
/// One badge kind: its seen-state (a model stored as JSON under the model type's name), the question whether the
/// badge is lit for a parameter, and the drop that marks it seen. Views ask again on every change.
/// </summary>
/// <remarks>Main thread only. The model is set by <see cref="Parse"/>, which the badge controller runs before initialising the handler.</remarks>
public abstract class GameNotificationHandlerBase<TModelType, TParameterType> : DisposableClass, IGameNotificationHandler
    where TModelType : class, new()
{
    private static readonly JsonSerializerSettings ReadSettings = new()
    {
        DateParseHandling = DateParseHandling.None,
        // A member stored as null keeps the model's own empty default.
        NullValueHandling = NullValueHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
    };

    private readonly Subject<Unit> _changeObservable = new();
    private TModelType? _model;

    public virtual string NotificationKey => typeof(TModelType).Name;

    /// <summary>The current seen-state.</summary>
    protected TModelType Model => _model ?? throw new InvalidOperationException(
        $"{GetType().Name} has no state yet: the badge controller must be initialised before a badge is asked.");

    public virtual void Parse(string rawData)
    {
        TModelType? model = null;
        if (!string.IsNullOrEmpty(rawData))
        {
            try
            {
                model = JsonConvert.DeserializeObject<TModelType>(rawData, ReadSettings);
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException)
            {
                model = null;
            }
        }
        _model = model ?? new TModelType();
        OnParsed(_model);
    }

    public virtual string Dump() => JsonConvert.SerializeObject(Model, Formatting.None);

    public Observable<Unit> ObserveChanged() => _changeObservable;

    public bool HasNotification(TParameterType parameter) => HasNotification(Model, parameter);

    /// <summary>Marks the badge seen, then publishes a change even when nothing changed.</summary>
    public void DropNotification(TParameterType parameter)
    {
        DropNotification(Model, parameter);
        PublishChange();
    }

    public void PublishChange() => _changeObservable.OnNext(Unit.Default);

    protected abstract bool HasNotification(TModelType model, TParameterType parameter);

    protected abstract void DropNotification(TModelType model, TParameterType parameter);

    /// <summary>Runs after every parse with the new model: where a kind builds its lookup of the stored ids.</summary>
    protected virtual void OnParsed(TModelType model)
    {
    }
}
