/*
 * Provides minimal windows for tests of the window system, plus the templates to register them
 * with. SpyWindow records each opening and counts pings received while its subscription lives, so
 * a test can tell whether closing really ended it. The concrete types differ mainly in their type,
 * which tells their templates apart, and SlowWindow adds timed animations.
 */
using Platform.UI;
using R3;
using UI.Windows;

namespace Tests.ui;

/// <summary>Spy windows: they count their openings and what reaches their subscriptions.</summary>
internal abstract class SpyWindow<TModel> : AnimatedWindow<TModel>
    where TModel : class
{
    public List<TModel?> Opened { get; } = [];

    public int Pings { get; private set; }

    public Subject<Unit> Ping { get; } = new();

    /// <summary>
    /// The body covers the window and accepts raycasts, so hit tests have something to land on.
    /// </summary>
    protected override void Awake() => View.Add(new UiPanel("Body") { RaycastTarget = true }).Fill();

    protected override void OnOpen()
    {
        Opened.Add(ActiveModel);
        // Added on each opening; unless closing clears Disposables, a reopened window would count
        // one ping twice.
        Disposables.Add(Ping.Subscribe(_ => Pings++));
    }
}

internal sealed class PlainWindow : SpyWindow<PlainWindow.Model>
{
    public sealed class Model;
}

internal sealed class OtherWindow : SpyWindow<OtherWindow.Model>
{
    public sealed class Model;
}

internal sealed class ThirdWindow : SpyWindow<ThirdWindow.Model>
{
    public sealed class Model;
}

/// <summary>Takes 0.3 s to show and 0.2 s to hide.</summary>
internal sealed class SlowWindow : SpyWindow<SlowWindow.Model>
{
    public sealed class Model;

    protected override void Awake()
    {
        base.Awake();
        var player = new UiAnimationPlayer(View, Root.Time, UiClip.PopIn("in", 0.3f), UiClip.PopOut("out", 0.2f));
        ShowAnimation = new UIAnimation(player, player.GetClip("in"), Root.Time);
        HideAnimation = new UIAnimation(player, player.GetClip("out"), Root.Time);
    }
}

internal static class TestWindows
{
    public static WindowTemplate[] Templates { get; } =
    [
        WindowTemplate.For<PlainWindow>(),
        WindowTemplate.For<OtherWindow>(),
        WindowTemplate.For<ThirdWindow>(),
        WindowTemplate.For<SlowWindow>(),
    ];
}
