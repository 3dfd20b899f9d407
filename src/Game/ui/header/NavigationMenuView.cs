/*
 * Builds a row of destination buttons along the bottom edge, lights the one that belongs to the
 * current window and turns a tap into one of the caller's actions. The constructor makes the
 * widgets once; OnInit connects them to the model and the window service, so taps do nothing
 * before it has run. Window changes pass through TypeOf to Highlight, taps through Navigate. Show
 * and Hide flip _isShown and then fade the bar through Animate, which reads the raycast setting
 * from that flag.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using UI.Windows;
using UserModels;
using UserServices;

namespace UI;

/// <summary>
/// The values fix the left-to-right order of the buttons, since the constructor lays them out as
/// Enum.GetValues returns them, in ascending order. Skills has to stay the lowest, because its
/// marker goes on the first button. A new value also needs a case in Navigate, or its tap throws.
/// </summary>
public enum NavigationType
{
    Skills = 0,
    Customization = 1,
    RoadMap = 2,
    Shop = 3,
    Settings = 4,
}

/// <summary>The bottom navigation bar: a button per destination, the current one lit, and a marker when a skill can be upgraded.</summary>
public sealed class NavigationMenuView : DisposableView<NavigationMenuView.Model>
{
    public const string ShopSource = "REMOVE";
    public const string BankCategory = "Bank";
    public const float AnimationSeconds = 0.25f;

    /// <summary>What the buttons open; an absent one writes a log line instead (its window is not built yet).</summary>
    public sealed record Navigation(Action? OpenSkills = null, Action? OpenRoadMap = null, Action<string, string>? OpenShop = null, Action? OpenSettings = null);

    public sealed record Model(SkillsService SkillsService, UserModel User, Navigation NavigationFactory);

    /// <summary>A destination's button and the looks of it lit and unlit.</summary>
    public sealed record NavigationButtonData(NavigationType NavigationType, UiButton Button, Widget OnGroup, Widget OffGroup);

    private readonly IWindowRoot _root;
    private readonly List<NavigationButtonData> _navigations = [];
    private readonly SerialDisposable _animationDisposable = new();
    /// <summary>
    /// The state the bar is heading for, set before the fade starts: it is already false while the
    /// bar is still fading out.
    /// </summary>
    private bool _isShown;

    public NavigationMenuView(Widget parent, IWindowRoot root)
    {
        _root = root;
        View = parent.Add(new Widget("NavigationMenuView"));
        View.AnchorMin = new Vector2(0, 1);
        View.AnchorMax = Vector2.One;
        View.Pivot = new Vector2(0.5f, 1);
        View.Size = new Vector2(0, 150);
        var types = Enum.GetValues<NavigationType>();
        for (var i = 0; i < types.Length; i++)
        {
            var button = View.Add(new UiButton(types[i] + "Button", new Rgba(0.08f, 0.06f, 0.2f, 0.9f)) { CornerRadius = 30 });
            // Centres the buttons in equal shares of the width: five types sit at 0.1, 0.3, 0.5,
            // 0.7 and 0.9.
            button.Place(new Vector2((i + 0.5f) / types.Length, 0.5f), Vector2.Zero, new Vector2(300, 120));
            var on = button.Add(new UiPanel("On", UiStyle.Accent) { CornerRadius = 30 });
            on.Fill(6, 6, 6, 6);
            var off = button.Add(new Widget("Off"));
            off.Fill();
            var label = button.Add(new UiLabel("Text", types[i].ToString().ToUpperInvariant(), 32) { Style = UiFontStyle.Bold, Wrap = false });
            label.Fill();
            on.Active = false;
            _navigations.Add(new NavigationButtonData(types[i], button, on, off));
        }
        var skills = _navigations[0].Button.Add(new UiPanel("SkillsMarker", UiStyle.Danger) { CornerRadius = 16 });
        skills.Place(UiAnchor.TopRight, new Vector2(-8, 8), new Vector2(32, 32));
        SkillsMarker = new NavigationMenuSkillsMarker(skills);
    }

    public Widget View { get; }

    public IReadOnlyList<NavigationButtonData> Navigations => _navigations;

    public NavigationMenuSkillsMarker SkillsMarker { get; }

    public bool IsShown => _isShown;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        // Flag, alpha and raycasts are reset together, whatever Hide left behind, so a Show right
        // after this has nothing to do.
        _isShown = true;
        View.Alpha = 1;
        SetRaycasts(true);
        foreach (var navigation in _navigations)
            Disposables.Add(navigation.Button.OnClick.Subscribe(_ => Navigate(navigation.NavigationType)));
        Disposables.Add(_root.WindowsService.CurrentWindow.Subscribe(Highlight));
        Disposables.Add(SkillsMarker.Init(new NavigationMenuSkillsMarker.Model(model.SkillsService, model.User)));
        // The slot outlives this initialisation: emptied, not disposed, so the next one can animate.
        Disposables.Add(Disposable.Create(() => _animationDisposable.Disposable = null));
    }

    public void Show()
    {
        if (_isShown)
            return;
        _isShown = true;
        Animate(1);
    }

    public void Hide()
    {
        if (!_isShown)
            return;
        _isShown = false;
        Animate(0);
    }

    /// <summary>The destination a window belongs to, tested in a fixed order, derived classes included; null for any other.</summary>
    public static NavigationType? TypeOf(WindowBase? window)
    {
        if (window == null)
            return null;
        foreach (var (name, type) in new[] { ("GameSettingsWindow", NavigationType.Settings), ("AvatarShopWindow", NavigationType.Shop), ("AvatarSkillsWindow", NavigationType.Skills) })
        {
            // Climbs the base classes by name: a class derived from AvatarShopWindow gives Shop,
            // while MenuWatcherController compares the window's own class name alone.
            for (var t = window.GetType(); t != null; t = t.BaseType)
            {
                if (t.Name == name)
                    return type;
            }
        }
        return null;
    }

    private void Highlight(WindowBase? window)
    {
        // With no window, or one without a destination, the button lit last stays lit.
        if (TypeOf(window) is not { } type)
            return;
        foreach (var navigation in _navigations)
        {
            navigation.OnGroup.Active = false;
            navigation.OffGroup.Active = true;
        }
        // First cannot fail here, because the constructor made a button for every enum value.
        var lit = _navigations.First(n => n.NavigationType == type);
        lit.OnGroup.Active = true;
        lit.OffGroup.Active = false;
    }

    private void Navigate(NavigationType type)
    {
        var navigation = ActiveModel!.NavigationFactory;
        // Null stands for a destination without an action and leads to the log line below. The
        // shop's null check stays outside its lambda for that reason, as the lambda itself is
        // never null. Customization has an empty action, so its tap does nothing and logs nothing.
        Action? open = type switch
        {
            NavigationType.Skills => navigation.OpenSkills,
            NavigationType.RoadMap => navigation.OpenRoadMap,
            NavigationType.Shop => navigation.OpenShop == null ? null : () => navigation.OpenShop(BankCategory, ShopSource),
            NavigationType.Settings => navigation.OpenSettings,
            NavigationType.Customization => () => { },
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No such destination."),
        };
        if (open == null)
        {
            Log.Info($"[NavigationMenuView] {type} was tapped: its window opens once it is built.");
            return;
        }
        open();
    }

    private void Animate(float alpha)
    {
        SetRaycasts(_isShown);
        // Starting from the present alpha avoids a jump on reversal: a Show that catches a Hide at
        // 0.4 runs from 0.4 to 1, again over the full 0.25 seconds. Filling the slot disposes of
        // the earlier tween, which would otherwise go on writing View.Alpha as well.
        var from = View.Alpha;
        _animationDisposable.Disposable = _root.Time.Tween(AnimationSeconds, 0, Platform.Tween.Ease.OutQuad, p => View.Alpha = from + (alpha - from) * p).Subscribe();
    }

    // Hidden, the bar lets presses through to what is behind it.
    private void SetRaycasts(bool on)
    {
        foreach (var navigation in _navigations)
            navigation.Button.RaycastTarget = on;
    }
}
