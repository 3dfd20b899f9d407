/*
 * Prepares everything the stamina shop and skills windows need in a test. The constructor first
 * completes the fixture's content, then builds localization, the clock and the window service, and
 * last the stamina and skills services. A test opens a window through Windows, lets time pass with
 * Run and reads the result through Top. The rig also acts as the dependency source for reward
 * views, handing them the same content and texts.
 */
using Platform.UI;
using R3;
using Tests.Services;
using Tests.ui;
using UI;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserServices;

namespace Tests.Windows;

/// <summary>
/// The stamina shop and skills windows over the services' small design: one window stack on the services' frames
/// and clock, English texts for the keys they show, presets that never arrive.
/// </summary>
internal sealed class MetaWindowRig : IRewardViewDependencies, IDisposable
{
    private readonly CompositeDisposable _group;

    public MetaWindowRig()
    {
        var content = Services.Content;
        content.Moneys = [new MoneyContent { id = "tokens", titleCode = "money_tokens_title" }];
        // The fixture's own items stay in front, so index 0 below is still its first item. The
        // ratio 0.125 is 12.5 percent, a share that is not a whole number.
        content.StaminaShopItems =
        [
            .. content.StaminaShopItems!,
            new StaminaShopItemContent { id = "stamina_eighth", descriptionCode = "stamina_description", buyMoneyId = "tokens", buyMoneyAmount = 20, effectRatio = 0.125f },
            new StaminaShopItemContent { id = "stamina_full", descriptionCode = "stamina_description", buyMoneyId = "tokens", buyMoneyAmount = 150, effectRatio = 1f },
        ];
        content.StaminaShopItems[0].descriptionCode = "stamina_description";
        content.Skills![0].descriptionCode = "skill_earn_description";
        content.Skills[1].descriptionCode = "skill_energy_description";
        content.Localizations =
        [
            Loc.Entry("money_tokens_title", english: "Tokens"),
            Loc.Entry("stamina_description", english: "Refills {0}% of stamina"),
            Loc.Entry("skill_earn_description", english: "Earn x{0}"),
            Loc.Entry("skill_energy_description", english: "+{0} stamina"),
            Loc.Entry(AvatarShopWindow.StaminaNotAffordableErrorCode, english: "Not enough {0}."),
        ];
        Localization = new LocalizationService(content, SystemLanguage.English);
        Time = new UiTime(Services.Frames, Services.Time);
        Windows = new WindowsService(Canvas, Time, new CodeWindowTemplateSource([.. WindowsResolver.CommonTemplates, .. WindowsResolver.ShopTemplates]),
            () => Localization, SystemLanguage.English, () => { });
        _group = Windows.Init(new WindowsService.Model());
        Windows.Initialize(_ => { }).Subscribe();
        Stamina = Services.Stamina();
        Skills = Services.Skills();
    }

    public ServiceFixture Services { get; } = new();

    public UiCanvas Canvas { get; } = new();

    public WindowsService Windows { get; }

    public LocalizationService Localization { get; }

    public StaminaService Stamina { get; }

    public SkillsService Skills { get; }

    public ContentStorage? Content => Services.Content;

    LocalizationService? IRewardViewDependencies.LocalizationService => Localization;

    public UiTime Time { get; }

    /// <summary>
    /// Never gives a value and never completes, so a view that waits for its preset stays in its
    /// waiting state.
    /// </summary>
    public Observable<T?> LoadPreset<T>(string? presetId)
        where T : class => Observable.Never<T?>();

    public T? Top<T>()
        where T : WindowBase => Windows.CurrentWindow.CurrentValue as T;

    /// <summary>Runs frames of a twentieth of a second for a stretch of time.</summary>
    public void Run(double seconds)
    {
        // Repeatedly adding 0.05 gathers rounding error, and the small margin prevents an extra
        // frame when the sum falls just short of the goal. A part of a step counts as a whole one:
        // 0.12 seconds runs three frames, or 0.15 seconds.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.05)
            Services.Step(50);
    }

    public void Dispose() => _group.Dispose();
}
