using Platform.Scenes;
using Platform.UI;
using R3;

/// <summary>One page of the level carousel.</summary>
public partial class LevelChooseElement : Component
{
    /// <summary>The widget subtree this element draws; it follows the element's object.</summary>
    public Widget? root;

    protected override void OnEnable() => root?.SetActive(true);

    protected override void OnDisable() => root?.SetActive(false);

    public UiLabel? trackName;

    public UiLabel? artistName;

    public UiLabel? genreName;

    public UiLabel? staminaCost;

    public UiLabel? movesAmount;

    public UiImage? levelImage;

    public UiButton? playButton;

    public LevelConfig? config;

    public DifficultyType difficulty;

    public Widget? hardDifImg;

    public Widget? mediumDifImg;

    public Widget? easyDifImg;

    public UiButton? moveToBtn;

    /// <summary>Makes a copy of this element under the same parent, as instantiating it in the scene would.</summary>
    public Func<LevelChooseElement>? copy;

    public void StartLevel() => GameContext.OnLevelChosen.Raise(this);

    public void IconClick() => GameContext.OnLevelChoseElementIconClick.Raise(this);
}

/// <summary>One dot under the level carousel; its button jumps to its page.</summary>
public sealed class ScrollDotElement : UiBehaviour
{
    public UiImage? fill;

    public LevelChooseWindow? parentWindow;

    public UiButton? button;

    public Func<ScrollDotElement>? copy;

    protected override void Start() => button?.OnClick.Subscribe(_ => parentWindow?.ClickOnDot(this));
}

/// <summary>Forwards a scroll view's drag start, moves and end to whichever callbacks are set.</summary>
public sealed class ScrollViewHelper : UiBehaviour
{
    public UiScrollView? scrollRect;

    public Action<UiScrollDrag>? BeginDrag;

    public Action<UiScrollDrag>? Drag;

    public Action<UiScrollDrag>? EndDrag;

    protected override void Awake()
    {
        if (scrollRect == null)
            return;
        scrollRect.ObserveBeginDrag.Subscribe(e => BeginDrag?.Invoke(e));
        scrollRect.ObserveDrag.Subscribe(e => Drag?.Invoke(e));
        scrollRect.ObserveEndDrag.Subscribe(e => EndDrag?.Invoke(e));
    }
}

/// <summary>One stat row: name, level bars, plus and minus.</summary>
public partial class StatElement : Component
{
    /// <summary>The widget subtree this element draws; it follows the element's object.</summary>
    public Widget? root;

    protected override void OnEnable() => root?.SetActive(true);

    protected override void OnDisable() => root?.SetActive(false);

    public UiLabel? statName;

    public UiButton? minusButton;

    public UiButton? plusButton;

    public UiImage? beforeImage;

    public UiImage? amountImage;

    public UiLabel? amountText;

    public CharacterStat charStat;

    public SkinConfig? character;

    public int beforePoint;

    public int currentPoint;

    public UiLabel? plusText;

    public UiLabel? description;

    public void OnPlus() => GameContext.OnPlusStat.Raise(this);

    public void OnMinus() => GameContext.OnMinusStat.Raise(this);
}

/// <summary>A stat row of the tribe page, with the price of the added levels.</summary>
public sealed class TribeStatElement : StatElement
{
    public UiLabel? price;
}

/// <summary>One character of the first-character choice.</summary>
public partial class FirstBuySkinElement : Component
{
    /// <summary>The widget subtree this element draws; it follows the element's object.</summary>
    public Widget? root;

    protected override void OnEnable() => root?.SetActive(true);

    protected override void OnDisable() => root?.SetActive(false);

    public CharComponent? charComponent;

    public UiToggle? toggle;

    /// <summary>Set by the UI system.</summary>
    public SkinConfig? skinConfig;

    public Widget? avatarParent;

    public Func<FirstBuySkinElement>? copy;
}

/// <summary>One card result in the level HUD.</summary>
public sealed class SmallCardIcon : UiBehaviour
{
    public UiImage? cardIcon;

    public UiImage? failIcon;

    public Func<SmallCardIcon>? copy;
}

/// <summary>The arrows that cycle one kind of item in the backpack.</summary>
public sealed class BackpackItemChooseElement : UiBehaviour
{
    public CustomizationItem item;

    public void ToLeftItem() => GameContext.OnBackpackLeftItem.Raise(item);

    public void ToRightItem() => GameContext.OnBackpackRightItem.Raise(item);
}
