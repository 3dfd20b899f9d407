using R3;
using UserModels;

namespace UserServices;

/// <summary>The audio levels and the vibration switch: changed locally while the settings window is open, uploaded on flush.</summary>
public sealed class GameSettingsService
{
    private readonly UserModel _user;
    private readonly Func<bool> _isRootValidResolver;
    private readonly FrameProvider _frames;

    /// <param name="isRootValidResolver">False once the root is tearing down; a flush then writes and sends nothing.</param>
    public GameSettingsService(UserModel user, Func<bool> isRootValidResolver, FrameProvider frames)
    {
        _user = user;
        _isRootValidResolver = isRootValidResolver;
        _frames = frames;
    }

    /// <summary>Sets the live settings without an upload.</summary>
    /// <remarks>The name is never written here: a rename goes through its own request, and a stale text would undo it.</remarks>
    public void SetSettingsLocally(float musicLevel, float effectsLevel, bool isVibrationActive) =>
        _user.FillWithData(new UserModelPatch
        {
            settings = new UserSettingsPatch { musicLevel = musicLevel, effectsLevel = effectsLevel, isVibrationActive = isVibrationActive },
        });

    /// <summary>Uploads the current settings, one unit one frame later; during a teardown it never delivers.</summary>
    public Observable<Unit> Flush()
    {
        if (!_isRootValidResolver())
            return Observable.Never<Unit>();
        var settings = _user.Settings;
        _ = _user.ApplyPatch(new UserModelPatch
        {
            settings = new UserSettingsPatch
            {
                musicLevel = settings.MusicLevel.CurrentValue,
                effectsLevel = settings.EffectsLevel.CurrentValue,
                isVibrationActive = settings.IsVibrationActive.CurrentValue,
            },
        });
        return ServiceTimers.NextFrame(_frames);
    }
}
