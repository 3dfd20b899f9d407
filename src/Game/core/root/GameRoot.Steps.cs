using Core;
using Platform.Logging;
using R3;
using Support;
using UserContent;
using UserServices;
using UserServices.Network;

public sealed partial class GameRoot
{
    /// <summary>Fails the boot when the content settings say the game is under maintenance.</summary>
    public void CheckMaintenance()
    {
        if (Content?.Settings?.isMaintenanceActive == true)
            throw new MaintenanceException();
    }

    /// <summary>
    /// Passes on a device that is not handheld, or on one with an accelerometer and a gyroscope. Otherwise shows the
    /// error window with the sensors' states; its button quits.
    /// </summary>
    public bool CheckDevice()
    {
        var device = _setup.Device;
        if (!device.IsHandheld || (device.HasAccelerometer && device.HasGyroscope))
            return true;
        AnalyticsWrapper?.SendBadDeviceEvent();
        Log.Warning("[GameRoot] The device lacks a motion sensor: " +
            $"accelerometer {device.HasAccelerometer}, gyroscope {device.HasGyroscope}.");
        string T(string key) => LocalizationService?.Translate(key) ?? key;
        var text = T("UI_hardware_check") + "\n\n" +
            T("UI_accel_check") + T(device.HasAccelerometer ? "UI_true" : "UI_false") + "\n" +
            T("UI_gyro_check") + T(device.HasGyroscope ? "UI_true" : "UI_false");
        WindowsService.ToggleError(text, _setup.Quit);
        return false;
    }

    /// <summary>Starts the social network's SDK; resolves one frame later with whether it is initialised.</summary>
    public Observable<bool> InitializeSocialSdk() => Observable.Create<bool>(observer =>
    {
        var sdk = _setup.SocialSdk;
        var resolving = new SerialDisposable();
        void Resolve(bool value) => resolving.Disposable = Observable.EveryUpdate(_setup.Frames).Take(1).Subscribe(_ =>
        {
            observer.OnNext(value);
            observer.OnCompleted();
        });
        if (sdk.IsInitialized)
        {
            sdk.LogAppEvent("already_initialized");
            Resolve(true);
        }
        else
        {
            sdk.Init(() =>
            {
                if (sdk.IsInitialized)
                {
                    sdk.ActivateApp();
                    sdk.LogAppEvent("init");
                    Resolve(true);
                }
                else
                {
                    Resolve(false);
                }
            });
        }
        return resolving;
    });

    /// <summary>Preloads the first tutorial level's scene bundle, then the second content pack, in the background.</summary>
    public void ForwardPreloading()
    {
        var levelId = Content?.TutorialSettings?.levels?.FirstOrDefault()?.levelId;
        var sceneName = Content?.GetLevelContentById(levelId)?.sceneName;
        var preload = string.IsNullOrEmpty(sceneName)
            ? Observable.Throw<Unit>(new InvalidOperationException($"the first tutorial level '{levelId}' names no scene"))
            : _setup.Bundles.PreloadBundle(sceneName);
        _rootDisposable.Add(preload
            .Then(PackComplete, _ => _setup.Bundles.PreloadBundle(PackComplete))
            .Subscribe(
                _ => { },
                completion =>
                {
                    if (completion.IsFailure)
                        Log.Warning($"[GameRoot] Unable to preload the first level's bundles. Reason: {completion.Exception.Message}");
                }));
    }

    /// <summary>Forgets the player on this device and boots again as a new player.</summary>
    public void DropUser()
    {
        _isRootValid = false;
        NetworkTools.DropDeviceId(_setup.Preferences);
        ReloadGame();
    }

    /// <summary>
    /// Deletes the account: sends <c>user_drop</c>; only once the backend confirmed it, forgets the device id and quits.
    /// A failure shows the error (through the backend client's error stream) and keeps the id, so nothing is lost.
    /// </summary>
    public void DeleteUser()
    {
        if (_networkService == null)
        {
            Log.Error("[GameRoot] Unable to delete the account: the backend is not reached yet.");
            return;
        }
        _isRootValid = false;
        var confirmed = false;
        _rootDisposable.Add(_networkService.DropUser().Subscribe(
            _ => confirmed = true,
            completion =>
            {
                if (completion.IsSuccess && confirmed)
                {
                    NetworkTools.DropDeviceId(_setup.Preferences);
                    _setup.Quit();
                    return;
                }
                _isRootValid = true;
                Log.Error("[GameRoot] Unable to delete the account. Reason: " +
                    (completion.IsFailure ? completion.Exception.Message : "the backend did not confirm it"));
            }));
    }

    private void StartCustomerSupport()
    {
        _customerSupportService = new CustomerSupportService(_setup.Sdks.SupportDesk, User?.Id ?? "", _setup.Frames);
        _rootDisposable.Add(_customerSupportService.Initialize().Subscribe(status =>
        {
            if (!string.IsNullOrEmpty(status))
                Log.Error($"[GameRoot] Unable to start customer support: {status}");
        }));
    }
}
