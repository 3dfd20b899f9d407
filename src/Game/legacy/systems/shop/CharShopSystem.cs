/*
 * Applies a skin config to the figures on the menu, in the level, in the backpack and on the tribe
 * page. The hub holds two skin numbers: CurrentSkin is the one being looked at, ChoosenSkin the
 * one picked, and OnSelectSkin copies the first into the second. SetSkin does the dressing for all
 * of them and reads hub.skinConfigs by number, so a number must be in range when there is a figure
 * to dress. Backpack arrows go through CycleItem, which changes the chosen skin's config and then
 * redraws the backpack figure.
 */
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

/// <summary>Keeps the skins: dresses the four figures, swaps the game and tutorial figures, stores the current and chosen skin.</summary>
public sealed class CharShopSystem : SystemBase
{
    public CharComponent? tutorialChar;

    // Bound in the scene; not read.
    public UiButton? prevSkinBtn;

    public UiButton? nextSkinBtn;

    public CustomCharComponent? menuAvatar;

    public CustomCharComponent? gameAvatar;

    public CustomCharComponent? backpackAvatar;

    public CustomCharComponent? tribeAvatar;

    /// <summary>Not read.</summary>
    public AnimatorController? menuController;

    public AnimatorController? gameController;

    public AnimatorController? tutorialController;

    /// <summary>Indexed by hair-colour choice.</summary>
    public List<Rgba> hairColorMaterials = [];

    /// <summary>Indexed by skin-colour choice.</summary>
    public List<Rgba> skinColorMaterials = [];

    // Cleared when disabled; nothing adds to it.
    private readonly R3.CompositeDisposable _subscriptions = new();

    private GameContext Hub => gameContext ?? throw new InvalidOperationException("The character shop has no hub.");

    protected override void OnDisable()
    {
        base.OnDisable();
        // Clear, unlike Dispose, leaves the container usable when the component is enabled again.
        _subscriptions.Clear();
    }

    public void SetCurrentSkin(int skin)
    {
        // The hub is updated before the event goes out, because listeners such as UISystem read
        // CurrentSkin from it as well as the number passed.
        Hub.CurrentSkin = skin;
        SetSkin(menuAvatar, skin);
        GameContext.OnSetCurrentSkin.Raise(skin);
    }

    /// <summary>Called by nothing.</summary>
    public void OnCurrentSkinChanged(int id) => SetCurrentSkin(id);

    /// <summary>
    /// Returning to the menu drops a skin that was viewed but not selected.
    /// </summary>
    public override void ToMenu() => SetCurrentSkin(Hub.ChoosenSkin);

    public override void OnSelectSkin()
    {
        Hub.ChoosenSkin = Hub.CurrentSkin;
        GameContext.OnSetChosenSkin.Raise(Hub.ChoosenSkin);
    }

    public override void OnLevelLoad(LevelConfig config, DifficultyType difficultyType)
    {
        var hub = Hub;
        if (hub.isTutorial)
        {
            Show(gameAvatar, false);
            Show(tutorialChar, true);
            // The hub's character follows the figure that is shown, so the two must change
            // together. The tutorial figure gets its controller but is not dressed with the chosen
            // skin.
            hub.character = tutorialChar;
            SetController(tutorialChar, tutorialController);
        }
        else
        {
            Show(gameAvatar, true);
            hub.character = gameAvatar;
            SetController(gameAvatar, gameController);
            SetSkin(gameAvatar, hub.ChoosenSkin);
            Show(tutorialChar, false);
        }
    }

    public override void ToTribe() => SetSkin(tribeAvatar, Hub.ChoosenSkin);

    public override void ToBackpack() => SetSkin(backpackAvatar, Hub.ChoosenSkin);

    public override void OnTryBuySkin() => _ = Hub.CurrentSkin;

    public override void OnFirstCharacterChosen()
    {
        var hub = Hub;
        var skin = hub.CurrentSkin;
        // Ownership and the first-choice flag are set before the events, so listeners see the skin
        // as bought. OnSelectSkin then makes the current skin the chosen one.
        hub.skinConfigs[skin].isBought = true;
        hub.FirstSkinChoosen = true;
        GameContext.OnBuySkin.Raise(skin);
        GameContext.OnSelectSkin.Raise();
    }

    public override void OnBackpackLeftItem(CustomizationItem item) => CycleItem(item, -1);

    public override void OnBackpackRightItem(CustomizationItem item) => CycleItem(item, 1);

    /// <summary>The next choice of a kind, wrapping at both ends of its choices.</summary>
    public int GetNextItemId(CustomizationItem item, int currentId, int direction)
    {
        // Colours are counted from their lists, other kinds from the models on the backpack
        // figure. Model ids of a kind should run from 0 to count - 1; a step onto an id without a
        // model would leave that kind hidden.
        var count = item switch
        {
            CustomizationItem.SkinColor => skinColorMaterials.Count,
            CustomizationItem.HairColor => hairColorMaterials.Count,
            _ => Items(backpackAvatar).Count(i => i.type == item),
        };
        if (count <= 0)
            Log.Warning($"[CharShopSystem] No choices of {item} on the backpack figure; the choice stays {currentId}");
        return IncrementId(currentId, count, direction);
    }

    /// <summary>Called by nothing. A kind without choices keeps its id.</summary>
    public int IncrementId(int id, int count, int direction)
    {
        if (count <= 0)
            return id;
        // Adding count keeps the left operand from going negative at id 0. With 4 choices, a step
        // back from 0 gives (0 + 4 - 1) % 4 = 3, and a step on from 3 gives 8 % 4 = 0. A direction
        // of 0 steps back.
        return direction > 0 ? (id + count + 1) % count : (id + count - 1) % count;
    }

    public override void InitFirstbuySkins(List<FirstBuySkinElement> skins)
    {
        for (var i = 0; i < skins.Count; i++)
            SetSkin(skins[i].charComponent, i);
    }

    /// <summary>Dresses a figure with skin number <paramref name="skin"/>: items by the skin's choices, skin and hair colours.</summary>
    public void SetSkin(CharComponent? figure, int skin)
    {
        // Returns before the skin number is used, so an unbound figure needs no valid number.
        if (figure is null)
            return;
        var config = Hub.skinConfigs[skin];
        // Null when the list is empty; hair and brows then keep the colour they have.
        var hairColor = Pick(hairColorMaterials, config.GetItemId(CustomizationItem.HairColor));
        foreach (var item in Items(figure))
        {
            // One pass both shows the chosen model and hides the others of its kind, which is why
            // Items must include inactive models.
            item.SceneObject.SetActive(item.id == config.GetItemId(item.type));
            if (item.type == CustomizationItem.Hair && hairColor is { } hair && item.SceneObject.GetComponent<PrimitiveRenderer>() is { } renderer)
                renderer.Color = hair;
        }
        if (figure is CustomCharComponent custom)
        {
            if (custom.skinRenderer != null && Pick(skinColorMaterials, config.GetItemId(CustomizationItem.SkinColor)) is { } skinColor)
                custom.skinRenderer.Color = skinColor;
            if (custom.browsRenderer != null && hairColor is { } brows)
                custom.browsRenderer.Color = brows;
        }
    }

    private void CycleItem(CustomizationItem item, int direction)
    {
        var hub = Hub;
        var skin = hub.skinConfigs[hub.ChoosenSkin];
        var next = GetNextItemId(item, skin.GetItemId(item), direction);
        // Stored before SetSkin, which reads the choice back from the config.
        skin.SetItemId(item, next);
        SetSkin(backpackAvatar, hub.ChoosenSkin);
        GameContext.OnSkinCusimization.Raise(skin, item, next);
    }

    // Hidden models count too: a figure shows one model per kind and hides the rest.
    private static IEnumerable<CustomItemComponent> Items(Component? figure) =>
        figure is null ? [] : figure.SceneObject.GetComponentsInChildren<CustomItemComponent>(includeInactive: true);

    /// <summary>
    /// Wraps an id of either sign into the list: with 3 colours, 4 gives 1 and -1 gives 2. The
    /// second remainder is needed because % keeps the sign of a negative id.
    /// </summary>
    private static Rgba? Pick(List<Rgba> colours, int id) => colours.Count == 0 ? null : colours[((id % colours.Count) + colours.Count) % colours.Count];

    private static void Show(Component? figure, bool shown) => figure?.SceneObject.SetActive(shown);

    private static void SetController(CharComponent? figure, AnimatorController? controller)
    {
        if (figure?.animator is { } animator)
            animator.Controller = controller;
    }
}
