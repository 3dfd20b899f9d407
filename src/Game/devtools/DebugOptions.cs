/*
 * Exposes cheats as properties and methods of one object, which registers itself with the debug
 * console when constructed. Inject then supplies the service behind them and may run again at each
 * boot, replacing the previous one. Commands and setters go through Cheats, which warns and yields
 * null before the first Inject; getters read the field directly and fall back to false or an empty
 * string without logging. Values that change here outside their own setter are announced through
 * PropertyChanged.
 */
using System.ComponentModel;
using Platform.Logging;
using Platform.Sdk;
using UserServices.Cheats;

/// <summary>
/// The debug console's options object: its entries forward to the cheat service of the current boot, and it adds
/// the boot's information under "Game Data" once per run.
/// </summary>
/// <remarks>Lives as long as the console; every boot hands its cheat service over through <see cref="Inject"/>.</remarks>
public sealed class DebugOptions : INotifyPropertyChanged
{
    /// <summary>
    /// Also the key Inject checks to see whether its entries were added already.
    /// </summary>
    public const string GameDataCategory = "Game Data";

    private readonly DebugConsole _console;
    private CheatService? _cheats;

    public DebugOptions(DebugConsole console)
    {
        _console = console ?? throw new ArgumentNullException(nameof(console));
        // Hands out this object before any service exists, so each entry has to cope with a null
        // _cheats.
        _console.SetOptions(this);
    }

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>The cheat service injected last; null before the first boot.</summary>
    public CheatService? CheatService => _cheats;

    /// <summary>
    /// A missing service makes the read null, and the comparison with true turns that into false. A
    /// write without a service is dropped with a warning, so the getter stays false.
    /// </summary>
    [Category("Battle Cheats")]
    public bool PerfectShotMode
    {
        get => _cheats?.PerfectShotMode.Value == true;
        set
        {
            if (Cheats("PerfectShotMode") is { } cheats)
                cheats.PerfectShotMode.Value = value;
        }
    }

    [Category("Pin Cheats")]
    public bool PinTabActiveMode
    {
        get => _cheats?.PinTabMode.Value == true;
        set
        {
            if (Cheats("PinTabActiveMode") is { } cheats)
                cheats.PinTabMode.Value = value;
        }
    }

    [Category("Meta Cheats")]
    public void AddTokens() => Cheats(nameof(AddTokens))?.AddTokens();

    [Category("Meta Cheats")]
    public void AddStamina() => Cheats(nameof(AddStamina))?.AddStamina();

    [Category("Meta Cheats")]
    public void DropUser() => Cheats(nameof(DropUser))?.DropUser();

    [Category("Meta Cheats")]
    public void SkipBothTutorials() => Cheats(nameof(SkipBothTutorials))?.SkipBothTutorials();

    [Category("Meta Cheats")]
    public void GetCharacterCustomization() => Cheats(nameof(GetCharacterCustomization))?.GetCharacterCustomization();

    [Category("Meta Cheats")]
    public void GetHubCustomization() => Cheats(nameof(GetHubCustomization))?.GetHubCustomization();

    [Category("Meta Cheats")]
    public void GetBoosters() => Cheats(nameof(GetBoosters))?.GetBoosters();

    [Category("Meta Cheats")]
    public void ReloadGame() => Cheats(nameof(ReloadGame))?.ReloadGame();

    /// <summary>
    /// Notifies even when nothing moved: with levels a, b, c and a selected, the selection stays at
    /// a and LevelId is simply read again.
    /// </summary>
    [Category("Level Cheats")]
    public void PrevLevel()
    {
        Cheats(nameof(PrevLevel))?.SelectPreviousLevel();
        Notify(nameof(LevelId));
    }

    [Category("Level Cheats")]
    public void NextLevel()
    {
        Cheats(nameof(NextLevel))?.SelectNextLevel();
        // Raised after the move, so a handler that reads LevelId at once gets the new selection.
        Notify(nameof(LevelId));
    }

    [Category("Level Cheats")]
    public void StartLevel() => Cheats(nameof(StartLevel))?.StartLevel();

    [Category("Level Cheats")]
    public string LevelId => _cheats?.LevelContentId.CurrentValue ?? string.Empty;

    [Category("Level Cheats")]
    public void PrevBox()
    {
        Cheats(nameof(PrevBox))?.SelectPreviousBox();
        Notify(nameof(BoxId));
    }

    [Category("Level Cheats")]
    public void NextBox()
    {
        Cheats(nameof(NextBox))?.SelectNextBox();
        Notify(nameof(BoxId));
    }

    [Category("Level Cheats")]
    public void StartBox() => Cheats(nameof(StartBox))?.StartBox();

    [Category("Level Cheats")]
    public string BoxId => _cheats?.BoxId.CurrentValue ?? string.Empty;

    /// <summary>Takes the boot's cheat service; the first time, adds the five "Game Data" entries, read from the service injected last.</summary>
    public void Inject(CheatService cheatService)
    {
        // Must precede the event below: its null property name means all properties changed, and
        // handlers reading them must reach the new service.
        _cheats = cheatService ?? throw new ArgumentNullException(nameof(cheatService));
        // Every shown value now belongs to the new boot.
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(null));
        // A later boot stops here, after the swap and the notification.
        if (_console.HasInfoCategory(GameDataCategory))
            return;
        // The lambdas read the field at call time, not the cheatService parameter; capturing the
        // parameter would tie the entries to the first boot's service.
        _console.AddInfo(GameDataCategory, "UserId", () => _cheats?.UserId ?? string.Empty, isPrivate: true);
        _console.AddInfo(GameDataCategory, "Server", () => _cheats?.Server ?? string.Empty, isPrivate: true);
        _console.AddInfo(GameDataCategory, "Content", () => _cheats?.ContentAddress ?? string.Empty, isPrivate: true);
        _console.AddInfo(GameDataCategory, "CDN", () => _cheats?.CDNAddress ?? string.Empty, isPrivate: true);
        _console.AddInfo(GameDataCategory, "Version", () => _cheats?.Version ?? string.Empty, isPrivate: true);
    }

    /// <summary>
    /// Callers use the result with ?. or a pattern, so null skips the action; entry only names it
    /// in the warning.
    /// </summary>
    private CheatService? Cheats(string entry)
    {
        if (_cheats == null)
            Log.Warning($"[DebugOptions] {entry} does nothing: no boot has handed over its cheat service yet.");
        return _cheats;
    }

    private void Notify(string name) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
}
