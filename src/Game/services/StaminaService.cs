using Core;
using R3;
using UserContent;
using UserModels;

namespace UserServices;

/// <summary>The stamina maximum, the catch-up after an absence and the timed refill.</summary>
/// <remarks>Main thread only. At most one refill chain is armed; each schedule disposes the previous one first.</remarks>
public sealed class StaminaService : DisposableClass
{
    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly TimeService _timeService;
    private readonly IServiceAnalytics _analyticsWrapper;
    private readonly IRunningPinsSource _pinService;
    private readonly IStaminaRecoveredWindow _recoveredWindow;
    private readonly FrameProvider _frames;
    private readonly TimeProvider _timers;
    private SerialDisposable _refillDisposable = new();

    public StaminaService(UserModel user, ContentStorage content, TimeService timeService,
        IServiceAnalytics analyticsWrapper, IRunningPinsSource pinService, IStaminaRecoveredWindow recoveredWindow,
        FrameProvider frames, TimeProvider timers)
    {
        _user = user;
        _content = content;
        _timeService = timeService;
        _analyticsWrapper = analyticsWrapper;
        _pinService = pinService;
        _recoveredWindow = recoveredWindow;
        _frames = frames;
        _timers = timers;
    }

    /// <summary>Settings maximum + the energy skill's whole modificator + running maximum-stamina pins; read afresh each time.</summary>
    public int MaxStaminaAmount => GetMaxStaminaAmount();

    public bool IsStaminaMax => GetMaxStaminaStatus();

    private long Period => _content.Settings?.staminaRefillPeriodMs ?? 0;

    private int PerPeriod => _content.Settings?.staminaAmountPerPeriod ?? 0;

    public int GetMaxStaminaAmount()
    {
        var energyId = _content.Settings?.skillEnergyId;
        var level = energyId == null ? 0 : _user.Skills.GetSkillLevel(energyId);
        return ComputeMaxStaminaAmount(_content, level, _pinService.GetRunningPinsContent());
    }

    /// <summary>The maximum for a given energy skill level; shared with the skill upgrade, which writes it ahead of the new level.</summary>
    public static int ComputeMaxStaminaAmount(ContentStorage content, int energySkillLevel, IEnumerable<PinContent> runningPins)
    {
        var settings = content.Settings;
        var max = settings?.staminaMaxAmount ?? 0;
        if (settings?.skillEnergyId is { } energyId)
            max += (int)SkillsService.GetSkillModificator(energyId, energySkillLevel, content);
        return max + runningPins.Where(p => p != null && p.effectType == Effect.StaminaMaxAmount).Sum(p => p.staminaMaxAmount);
    }

    public bool GetMaxStaminaStatus() => _user.Stamina.Amount.CurrentValue == MaxStaminaAmount;

    /// <summary>0 when full; else the server milliseconds to the next refill, negative once it is due.</summary>
    public long GetStaminaRefillTimeLeftMs() =>
        IsStaminaMax ? 0 : _user.Stamina.LastRefillTime.CurrentValue + Period - _timeService.GetTimeMs();

    /// <summary>Restarts the period from server now, amount unchanged.</summary>
    public Observable<Unit> TouchLastRefillTime()
    {
        WriteStamina(_user.Stamina.Amount.CurrentValue, _timeService.GetTimeMs());
        return ServiceTimers.NextFrame(_frames);
    }

    /// <summary>Watches the amount, catches up the absence and arms the first refill.</summary>
    protected override void OnInit()
    {
        _refillDisposable = new SerialDisposable();
        Group.Add(_user.Stamina.Amount.Pairwise().DelayFrame(1, _frames)
            .Subscribe(pair => ScheduleStaminaRefillRoutine(pair.Current, pair.Previous)));
        Group.Add(_refillDisposable);
        RecalculateStaminaDuringAbsence();
    }

    /// <summary>One refill per whole period away, capped at the maximum; the period's remainder still counts.</summary>
    /// <remarks>The stored refill moment moves on by the periods granted, so the chain armed next does not grant the last of them again.</remarks>
    private void RecalculateStaminaDuringAbsence()
    {
        var last = _user.Stamina.LastRefillTime.CurrentValue;
        var now = _timeService.GetTimeMs();
        var max = MaxStaminaAmount;
        var period = Period;
        var per = PerPeriod;
        var old = _user.Stamina.Amount.CurrentValue;

        // A clock behind the stored moment grants nothing; a zero period or amount neither.
        var periods = period > 0 && now > last ? (now - last) / period : 0;
        var granted = per > 0 ? (int)Math.Min(periods, max / per) : 0;
        var gain = Math.Min(per * granted, max);
        var amount = (int)Math.Min((long)old + gain, max);
        var newLast = periods > 0 ? last + (periods * period) : last;

        var upload = WriteStamina(amount, newLast);
        if (amount == old)
            Group.Add(upload.Subscribe(_ => { }, _ => ScheduleStaminaRefillRoutine(amount, amount)));
    }

    private void ScheduleStaminaRefillRoutine(int currentStamina, int staminaPrevious)
    {
        _refillDisposable.Disposable = null;
        var max = MaxStaminaAmount;
        if (currentStamina < max)
        {
            var start = staminaPrevious == max ? TouchLastRefillTime() : Observable.Return(Unit.Default);
            _refillDisposable.Disposable = start
                .SelectMany(_ => ServiceTimers.After(_user.Stamina.LastRefillTime.CurrentValue + Period - _timeService.GetTimeMs(), _timers))
                .Take(1)
                .Subscribe(_ => Refill());
        }
        else if (currentStamina == max && staminaPrevious < max)
        {
            OnStaminaRefilled();
        }
    }

    private void Refill()
    {
        var max = MaxStaminaAmount;
        WriteStamina((int)Math.Min((long)_user.Stamina.Amount.CurrentValue + PerPeriod, max), _timeService.GetTimeMs());
    }

    private void OnStaminaRefilled()
    {
        _recoveredWindow.Open();
        _analyticsWrapper.SendResourceEvent(ResourceCurrencyType.Stamina, ResourceFlowType.Source, "refill", "", MaxStaminaAmount);
    }

    private Observable<Unit> WriteStamina(int amount, long lastRefillTime) =>
        _user.ApplyPatch(new UserModelPatch
        {
            stamina = new UserStaminaPatch { amount = amount, maxAmount = MaxStaminaAmount, lastRefillTime = lastRefillTime },
        });

}
