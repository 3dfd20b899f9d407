/*
 * Declares the window and element components through which the meta systems reach labels, buttons
 * and stat values. They hold only fields and run no hooks, so whoever creates them must fill the
 * nullable references.
 */
using Platform.Scenes;
using Platform.UI;

// Minimal shapes of the windows and elements the meta systems read; the window code replaces them.

public partial class StatElement : Component
{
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
}

/// <summary>
/// Inherits the stat's widgets and points, and adds a price label for the rows in
/// TribeWindow.statElements.
/// </summary>
public class TribeStatElement : StatElement
{
    public UiLabel? price;
}

public partial class FirstBuySkinElement : Component
{
    public CharComponent? charComponent;
}

public partial class LevelChooseElement : Component
{
    public LevelConfig? config;
}

public class TribeWindow : Component
{
    public List<TribeStatElement> statElements = [];

    public UiLabel? charLevel;

    public UiButton? buyBtn;

    public UiButton? resetBtn;

    public UiLabel? buyPrice;
}

public class FirstBuyWindow : Component
{
    /// <summary>
    /// Pages count from 1, not 0.
    /// </summary>
    public int currentPage = 1;
}

public class ResetWindow : Component
{
    public Widget? canvasGroup;
}
