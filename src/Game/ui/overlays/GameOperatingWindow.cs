using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>The busy overlay: dims the screen, takes every press and turns a ring of dots while a request is out.</summary>
public sealed class GameOperatingWindow
{
    private readonly IWindowRoot _root;
    private readonly Spinner _spinner;
    private IDisposable? _spin;

    public GameOperatingWindow(IWindowRoot root)
    {
        _root = root;
        View = new Widget(nameof(GameOperatingWindow));
        View.Fill();
        UiStyle.Backdrop(View, new Rgba(0.02f, 0.02f, 0.07f, 0.45f));
        _spinner = View.Add(new Spinner());
        _spinner.Place(UiAnchor.Center, Vector2.Zero, new Vector2(140, 140));
    }

    public Widget View { get; }

    public bool IsShown => View.Active;

    public void Toggle(bool isActive)
    {
        View.Active = isActive;
        _spin?.Dispose();
        _spin = isActive ? _root.Time.EveryFrameDelta.Subscribe(dt => _spinner.Phase += dt) : null;
    }

    private sealed class Spinner() : Widget("Spinner")
    {
        private const int Dots = 8;

        public float Phase { get; set; }

        protected override void OnDraw(UiDrawContext context, UiRect rect)
        {
            var center = rect.Center;
            var radius = rect.Width * 0.4f;
            var dot = rect.Width * 0.14f;
            var lead = (int)(Phase * 10) % Dots;
            for (var i = 0; i < Dots; i++)
            {
                var angle = i * MathF.Tau / Dots - MathF.PI / 2;
                var at = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                var age = (lead - i + Dots) % Dots;
                var color = (i % 2 == 0 ? UiStyle.Accent : UiStyle.Pink).WithAlpha(context.Alpha * (1 - age / (float)Dots));
                context.Painter.FillRect(new UiRect(at.X - dot / 2, at.Y - dot / 2, dot, dot), color, dot / 2);
            }
        }
    }
}
