using System.Numerics;
using System.Text;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Tests.ui;

/// <summary>
/// Draws a canvas at the screen sizes players use and reports what a player could not read: texts over each other,
/// texts under 12 px, texts or buttons cut by their parent or off the screen, texts half under something drawn later
/// (a window's title under the lobby header) and texts whose contrast against what lies behind them is too low.
/// </summary>
/// <remarks>Text is measured with the window's own font metrics when the fonts are installed, so the verdict is the window's.</remarks>
public static class LayoutCheck
{
    public static readonly Vector2[] Sizes = [new(1280, 720), new(1920, 1080), new(1024, 768)];

    public const float MinTextPixels = 12;
    public const float MinContrast = 4.5f;
    public const float MinLargeContrast = 3f;

    /// <summary>The findings at every size, each naming the size, the widgets and what is wrong; empty when the canvas reads well.</summary>
    public static IReadOnlyList<string> Run(UiCanvas canvas, IEnumerable<Vector2>? sizes = null) =>
        Collect(sizes, [canvas], (painter, size) =>
        {
            canvas.LayoutAt(size);
            canvas.Draw(painter);
        });

    /// <summary>
    /// The findings of the loop's whole frame at every size: its 3D pass (the screen camera's view), its world labels
    /// and its overlays, in the order the loop draws them.
    /// </summary>
    public static IReadOnlyList<string> RunFrame(GameLoop loop, IEnumerable<Vector2>? sizes = null) =>
        Collect(sizes, loop.Overlays.OfType<UiCanvasLayer>().Select(l => l.Canvas), (painter, size) => DrawFrame(loop, painter, size));

    // Draws into a probe at each size and checks it; the canvases laid out at other sizes go back to their own after.
    private static IReadOnlyList<string> Collect(IEnumerable<Vector2>? sizes, IEnumerable<UiCanvas> laidOut, Action<ProbePainter, Vector2> draw)
    {
        var findings = new List<string>();
        var metrics = UiFontMetrics.TryLoad();
        var before = laidOut.Select(c => (Canvas: c, Size: c.ScreenSize)).ToList();
        try
        {
            foreach (var size in sizes ?? Sizes)
            {
                var painter = new ProbePainter(size, metrics);
                draw(painter, size);
                foreach (var finding in Check(painter))
                    findings.Add($"{size.X}x{size.Y}: {finding}");
            }
        }
        finally
        {
            foreach (var (canvas, size) in before)
                canvas.LayoutAt(size);
        }
        return findings.Distinct().ToList();
    }

    // The loop's drawing, step by step, into the probe: what the 3D pass puts on the screen comes first, then the
    // world labels, then the overlays (scene overlays below the window layer, by their order).
    private static void DrawFrame(GameLoop loop, ProbePainter painter, Vector2 size)
    {
        var renderer = (IRenderer)painter;
        var camera = loop.Scenes.MainCamera;
        // The overlays' own widgets hang under one root, so each overlay is a layer of its own.
        var overlays = new Widget("Overlays");
        painter.Source(SceneOwner);
        renderer.Begin3D(camera?.ViewFor(size.X / MathF.Max(1, size.Y)) ?? CameraView.Default);
        loop.Scenes.Draw3D(renderer, camera?.CullingMask ?? Layers.Everything);
        renderer.End3D();
        painter.Source(overlays.Add(new Widget("WorldLabels")));
        loop.Scenes.DrawLabels(renderer, camera);
        foreach (var overlay in loop.Overlays)
        {
            if (overlay is UiCanvasLayer layer)
            {
                layer.Canvas.LayoutAt(size);
                painter.Source(null);
                layer.Canvas.Draw(painter);
                continue;
            }
            painter.Source(overlays.Add(new Widget(overlay.GetType().Name)), overlay: true);
            overlay.DrawOverlay(renderer);
        }
    }

    private static readonly Widget SceneOwner = new("3D scene");

    /// <summary>Fails with every finding listed.</summary>
    public static void AssertReadable(UiCanvas canvas, string what, IEnumerable<Vector2>? sizes = null)
    {
        var findings = Run(canvas, sizes);
        if (findings.Count > 0)
            throw new Xunit.Sdk.XunitException($"The layout of {what} has faults:\n  " + string.Join("\n  ", findings));
    }

    private static IEnumerable<string> Check(ProbePainter painter)
    {
        var commands = painter.Commands;
        var screen = new UiRect(0, 0, painter.ScreenSize.X, painter.ScreenSize.Y);
        var texts = new List<int>();
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind != UiDrawKind.Text || c.Color.A < 0.05f || string.IsNullOrWhiteSpace(c.Text) || IsShadow(commands, i) || IsLetterTile(c.Owner))
                continue;
            if (c.Shown.Width <= 0 || c.Shown.Height <= 0)
                continue;
            if (Covered(commands, i, c.Shown) >= 0.9f)
                continue;
            texts.Add(i);
        }

        foreach (var i in texts)
        {
            var c = commands[i];
            var name = Describe(c);
            if (c.FontSize < MinTextPixels - 0.01f)
                yield return $"{name} is {c.FontSize:0.#} px high, under {MinTextPixels} px";
            // A list's rows cut at its edges are the list scrolled: only what shows must lie on the screen.
            var scrolled = IsScrolling(c.ClipOwner);
            if (!Inside(screen, scrolled ? c.Shown : c.Rect, 1))
                yield return $"{name} lies off the screen";
            else if (!scrolled && !Inside(c.Clip, c.Rect, 1))
                yield return $"{name} is cut by its clipping parent {Path(c.ClipOwner)}";
            else if (Container(c.Owner) is { } container && !Inside(container.Rect, c.Rect, 2))
                yield return $"{name} runs out of {Path(container.Widget)}";
            var covered = Covered(commands, i, c.Shown, out var cover);
            if (covered > 0.08f && Hides(cover!, c.Owner))
                yield return $"{name} lies partly under {Path(cover)}";
            if (Contrast(commands, i) is { } ratio)
            {
                var large = c.FontSize >= 24 || (c.Style == UiFontStyle.Bold && c.FontSize >= 18.66f);
                var needed = large ? MinLargeContrast : MinContrast;
                if (ratio < needed)
                    yield return $"{name} has a contrast of {ratio:0.0}:1 against what lies behind it, under {needed}:1";
            }
            if (SceneOver(commands, i))
                yield return $"{name} lies under the 3D scene, which is drawn after it";
            if (c.Overlay && OnFigure(commands, i))
                yield return $"{name} lies on a character of the 3D scene";
        }

        // A shape of an overlay (a preview's disc) hides a character as much as a text does.
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Overlay && c.Kind == UiDrawKind.Sprite && c.Color.A >= 0.3f && OnFigure(commands, i))
                yield return $"a disc of {Path(c.Owner.Parent)} at {c.Shown.Center.X:0},{c.Shown.Center.Y:0} lies on a character of the 3D scene";
        }

        for (var a = 0; a < texts.Count; a++)
        {
            for (var b = a + 1; b < texts.Count; b++)
            {
                var first = commands[texts[a]];
                var second = commands[texts[b]];
                if (first.Owner == second.Owner)
                    continue;
                var overlap = Ink(first.Shown).Intersect(Ink(second.Shown));
                if (overlap.Width > 2 && overlap.Height > 2 && !Dimmed(commands, texts[a], texts[b], overlap))
                    yield return $"{Describe(first)} and {Describe(second)} overlap";
            }
        }

        var header = Header(painter);
        if (header is { } band)
        {
            foreach (var i in texts)
            {
                var c = commands[i];
                if (!IsUnder(c.Owner, "HeaderMenuView") && IsUnder(c.Owner, "Windows") && Ink(c.Shown).Intersect(band) is { Width: > 0, Height: > 0 })
                    yield return $"{Describe(c)} lies under the lobby header";
            }
        }

        var shownButtons = new List<(UiButton Button, UiRect Rect)>();
        foreach (var (button, rect, clip, clipOwner) in painter.Buttons)
        {
            if (Covered(commands, painter.ButtonCommand(button), rect) >= 0.9f)
                continue;
            if (header is { } top && !IsUnder(button, "HeaderMenuView") && IsUnder(button, "Windows") && rect.Intersect(clip).Intersect(top) is { Width: > 2, Height: > 2 })
                yield return $"the button {Path(button)} lies under the lobby header";
            // An invisible or fading button (a whole card that clicks, a dimming cover) lies over its neighbours by design.
            if (button.Color.A < 0.1f || button.WorldAlpha < 0.5f)
                continue;
            foreach (var (other, otherRect) in shownButtons)
            {
                if (IsAncestorOrSelf(other, button) || IsAncestorOrSelf(button, other) || Layer(other) != Layer(button))
                    continue;
                var mine = rect.Intersect(clip);
                // One button lying wholly over another is a cover that clicks (a dimmed card of a carousel), not a collision.
                if (Inside(mine, otherRect, 1) || Inside(otherRect, mine, 1))
                    continue;
                if (mine.Intersect(otherRect) is { Width: > 2, Height: > 2 })
                    yield return $"the buttons {Path(other)} and {Path(button)} overlap";
            }
            shownButtons.Add((button, rect.Intersect(clip)));
            var scrolled = IsScrolling(clipOwner);
            var shown = rect.Intersect(clip);
            if (shown.Width <= 0 || shown.Height <= 0)
                continue;
            if (!Inside(screen, scrolled ? shown : rect, 1))
                yield return $"the button {Path(button)} lies off the screen";
            else if (!scrolled && !Inside(clip, rect, 1))
                yield return $"the button {Path(button)} is cut by its clipping parent {Path(clipOwner)}";
        }
    }

    // The band the lobby header takes at the top of the screen while it shows.
    private static UiRect? Header(ProbePainter painter)
    {
        foreach (var (widget, rect) in painter.Drawn)
        {
            if (widget.Name == "HeaderMenuView" && widget.Parent?.Name == "HeaderLayer")
                return new UiRect(0, rect.Y, painter.ScreenSize.X, rect.Height);
        }
        return null;
    }

    private static bool IsScrolling(Widget? clipOwner)
    {
        for (var w = clipOwner; w != null; w = w.Parent)
        {
            if (w.TakesOverDrags || w is UiScrollView or UiListScroller)
                return true;
        }
        return clipOwner?.Name.Contains("Scroll", StringComparison.OrdinalIgnoreCase) == true
            || clipOwner?.Name.Contains("List", StringComparison.OrdinalIgnoreCase) == true;
    }

    // What hides part of a text: a shape of its own window, or the lobby header over a window. A window stacked over
    // another, a hint pointing at a window and the debug console lie over what is below them by design.
    private static bool Hides(Widget cover, Widget text)
    {
        if (Layer(cover) == Layer(text))
            return true;
        return IsUnder(cover, "HeaderMenuView") && !IsUnder(text, "HeaderMenuView");
    }

    // The window or layer a widget belongs to: its ancestor right under the window stack or the canvas.
    private static Widget Layer(Widget widget)
    {
        var w = widget;
        while (w.Parent is { } parent && parent.Parent != null && parent.Name != "Windows")
            w = parent;
        return w;
    }

    private static bool IsUnder(Widget widget, string name)
    {
        for (var w = widget; w != null; w = w.Parent)
        {
            if (w.Name == name)
                return true;
        }
        return false;
    }

    // The letter tiles stand in for the pictures of items, rewards and currencies until those are drawn; the pictures
    // that replace them go through the check, the stand-in letters do not.
    private static bool IsLetterTile(Widget owner)
    {
        for (var w = owner; w != null; w = w.Parent)
        {
            if (w.GetType().Name == "PresetIconTile" || (w.Name == "Initials" && w.Parent?.Name == "Icon"))
                return true;
        }
        return false;
    }

    // A window stacked over another dims what lies below it: a text down there does not compete with the window's own.
    private static bool Dimmed(IReadOnlyList<Probe> commands, int below, int above, UiRect overlap)
    {
        if (Layer(commands[below].Owner) == Layer(commands[above].Owner))
            return false;
        for (var j = below + 1; j < above; j++)
        {
            var c = commands[j];
            if (c.Kind is UiDrawKind.Rect or UiDrawKind.Gradient && Alpha(c) >= 0.5f && Inside(c.Shown, overlap, 0))
                return true;
        }
        return false;
    }

    // The frame draws its 3D pass first and the window layer over it: 3D drawn after a text (an overlay that draws
    // 3D above the windows, a caption the scene pass would cover) hides it wherever the two meet.
    private static bool SceneOver(IReadOnlyList<Probe> commands, int index) =>
        Hides(commands, index, index + 1, commands.Count, static c => c.Scene, 0f, 0.08f);

    // A battle overlay's label or disc over a character (the dancer, the tutor, the opponent) hides the moves the
    // player is to read from the doll: the part under it covers more than a sliver of it.
    private static bool OnFigure(IReadOnlyList<Probe> commands, int index) =>
        Hides(commands, index, 0, index, static c => c.Figure, 2f, 0.15f);

    // Whether one of the commands from..to that counts hides more than the share of the ink of the command at index
    // (a text's glyphs, else its whole shape), by an overlap wider and taller than minSide.
    private static bool Hides(IReadOnlyList<Probe> commands, int index, int from, int to, Func<Probe, bool> counts, float minSide, float share)
    {
        var c = commands[index];
        var ink = c.Kind == UiDrawKind.Text ? Ink(c.Shown) : c.Shown;
        var area = ink.Width * ink.Height;
        if (area <= 0)
            return false;
        for (var j = from; j < to; j++)
        {
            if (!counts(commands[j]))
                continue;
            var hidden = commands[j].Shown.Intersect(ink);
            if (hidden.Width > minSide && hidden.Height > minSide && hidden.Width * hidden.Height / area > share)
                return true;
        }
        return false;
    }

    // The glyphs fill about the middle of the text's line box: neighbouring lines may touch, their letters may not.
    private static UiRect Ink(UiRect r) => new(r.X, r.Y + r.Height * 0.18f, r.Width, r.Height * 0.64f);

    private static bool Inside(UiRect outer, UiRect inner, float tolerance) =>
        inner.X >= outer.X - tolerance && inner.Y >= outer.Y - tolerance && inner.Right <= outer.Right + tolerance && inner.Bottom <= outer.Bottom + tolerance;

    // A label draws its shadow first: the same text from the same label, a little lower.
    private static bool IsShadow(IReadOnlyList<Probe> commands, int i)
    {
        if (i + 1 >= commands.Count)
            return false;
        var c = commands[i];
        var next = commands[i + 1];
        return next.Kind == UiDrawKind.Text && next.Owner == c.Owner && next.Text == c.Text && MathF.Abs(next.Rect.X - c.Rect.X) < 0.5f && next.Rect.Y < c.Rect.Y;
    }

    // The nearest drawn panel above the label: the card or button the text belongs on.
    private static (Widget Widget, UiRect Rect)? Container(Widget owner)
    {
        for (var w = owner.Parent; w != null; w = w.Parent)
        {
            if (w is UiPanel { Color.A: > 0.3f } panel && w.WorldAlpha > 0.3f && panel.Canvas is { } canvas)
            {
                var r = w.WorldRect;
                return (w, new UiRect(r.X * canvas.Scale, r.Y * canvas.Scale, r.Width * canvas.Scale, r.Height * canvas.Scale));
            }
        }
        return null;
    }

    private static float Covered(IReadOnlyList<Probe> commands, int index, UiRect rect) => Covered(commands, index, rect, out _);

    // The largest share of the rectangle hidden by one opaque shape drawn after it.
    private static float Covered(IReadOnlyList<Probe> commands, int index, UiRect rect, out Widget? by)
    {
        by = null;
        var area = rect.Width * rect.Height;
        if (area <= 0 || index < 0 || index >= commands.Count)
            return 0;
        var most = 0f;
        for (var j = index + 1; j < commands.Count; j++)
        {
            var c = commands[j];
            if (c.Kind is UiDrawKind.Text or UiDrawKind.Stroke || c.Scene || Alpha(c) < 0.85f
                || IsAncestorOrSelf(c.Owner, commands[index].Owner) || IsAncestorOrSelf(commands[index].Owner, c.Owner))
                continue;
            var hidden = c.Shown.Intersect(rect);
            var share = hidden.Width * hidden.Height / area;
            if (share > most)
            {
                most = share;
                by = c.Owner;
            }
        }
        return most;
    }

    private static bool IsAncestorOrSelf(Widget candidate, Widget of)
    {
        for (var w = of; w != null; w = w.Parent)
        {
            if (w == candidate)
                return true;
        }
        return false;
    }

    private static float Alpha(Probe c) => c.Kind == UiDrawKind.Gradient ? MathF.Min(c.Color.A, c.BottomColor.A) : c.Color.A;

    // The colour behind the text's middle, composed from everything drawn before it; null where a picture or the 3D scene shows through.
    private static float? Contrast(IReadOnlyList<Probe> commands, int index)
    {
        var text = commands[index];
        var point = text.Shown.Center;
        Vector3? behind = null;
        var cover = 0f;
        for (var j = 0; j < index; j++)
        {
            var c = commands[j];
            if (c.Kind is UiDrawKind.Text or UiDrawKind.Stroke || !c.Shown.Contains(point))
                continue;
            if (c.Kind is UiDrawKind.Sprite or UiDrawKind.Texture)
            {
                if (c.Color.A > 0.5f)
                {
                    behind = null;
                    cover = 0;
                }
                continue;
            }
            var color = c.Kind == UiDrawKind.Gradient
                ? Rgba.Lerp(c.Color, c.BottomColor, Math.Clamp((point.Y - c.Rect.Y) / MathF.Max(1, c.Rect.Height), 0, 1))
                : c.Color;
            var rgb = new Vector3(color.R, color.G, color.B);
            behind = Vector3.Lerp(behind ?? Vector3.Zero, rgb, color.A);
            cover = cover + (1 - cover) * color.A;
        }
        if (behind == null || cover < 0.75f)
            return null;
        var foreground = Vector3.Lerp(behind.Value, new Vector3(text.Color.R, text.Color.G, text.Color.B), Math.Clamp(text.Color.A, 0, 1));
        return Ratio(foreground, behind.Value);
    }

    /// <summary>The contrast ratio of two colours, from 1 (alike) to 21 (black on white).</summary>
    public static float Ratio(Vector3 a, Vector3 b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Vector3 c) => 0.2126f * Linear(c.X) + 0.7152f * Linear(c.Y) + 0.0722f * Linear(c.Z);

    private static float Linear(float channel)
    {
        channel = Math.Clamp(channel, 0, 1);
        return channel <= 0.03928f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
    }

    private static string Describe(Probe c) => $"\"{Shorten(c.Text!)}\" ({Path(c.Owner)})";

    private static string Shorten(string text) => text.Length > 32 ? text[..30] + "…" : text;

    /// <summary>The widget's names from its window down, so a finding says where to look.</summary>
    public static string Path(Widget? widget)
    {
        if (widget == null)
            return "the screen";
        var names = new List<string>();
        for (var w = widget; w != null && w.Parent != null; w = w.Parent)
        {
            names.Add(string.IsNullOrEmpty(w.Name) ? w.GetType().Name : w.Name);
            if (names.Count >= 4)
                break;
        }
        names.Reverse();
        return string.Join("/", names);
    }

    /// <param name="Scene">Drawn by the 3D pass: its rectangle is the screen bounds of one primitive.</param>
    /// <param name="Figure">A part of a character's mesh (a doll's limb or head), drawn by the 3D pass.</param>
    /// <param name="Overlay">Drawn by a scene overlay outside the widget tree (the battle's previews, hints and labels).</param>
    internal readonly record struct Probe(UiDrawKind Kind, UiRect Rect, UiRect Clip, Widget? ClipOwner, Rgba Color, Rgba BottomColor, string? Text, float FontSize, UiFontStyle Style, Widget Owner,
        bool Scene = false, bool Figure = false, bool Overlay = false)
    {
        /// <summary>The part left after clipping.</summary>
        public UiRect Shown => Rect.Intersect(Clip);
    }

    /// <summary>
    /// Records every command with the widget that drew it and the clip it was drawn in; as a renderer it records the
    /// 3D pass as the screen bounds of each primitive and an overlay's 2D drawing as commands of its own.
    /// </summary>
    private sealed class ProbePainter(Vector2 size, UiFontMetrics? metrics) : IUiPainter, IUiDrawObserver, IRenderer
    {
        private readonly List<Probe> _commands = [];
        private readonly Stack<(UiRect Rect, Widget? Owner)> _clips = new();
        private readonly Dictionary<Widget, int> _buttonCommands = [];
        private Widget _owner = null!;
        // Who draws through the renderer now: the 3D pass, the world labels or an overlay; null while a canvas draws.
        private Widget? _source;
        private bool _overlay;
        private CameraView? _view;

        public Vector2 ScreenSize => size;

        public IReadOnlyList<Probe> Commands => _commands;

        public List<(UiButton Button, UiRect Rect, UiRect Clip, Widget? ClipOwner)> Buttons { get; } = [];

        public int ButtonCommand(Widget button) => _buttonCommands.GetValueOrDefault(button, -1);

        private (UiRect Rect, Widget? Owner) Clip => _clips.Count > 0 ? _clips.Peek() : (new UiRect(-1e6f, -1e6f, 2e6f, 2e6f), null);

        public List<(Widget Widget, UiRect Rect)> Drawn { get; } = [];

        public void Source(Widget? source, bool overlay = false)
        {
            _source = source;
            _overlay = overlay;
            _clips.Clear();
        }

        public void BeforeDraw(Widget widget, UiRect screenRect, float alpha)
        {
            _owner = widget;
            if (alpha > 0.05f)
                Drawn.Add((widget, screenRect));
            if (widget is UiButton button && alpha > 0.05f)
            {
                Buttons.Add((button, screenRect, Clip.Rect, Clip.Owner));
                _buttonCommands[button] = _commands.Count;
            }
        }

        private void Add(UiDrawKind kind, UiRect rect, Rgba color, Rgba bottom = default, string? text = null, float fontSize = 0, UiFontStyle style = UiFontStyle.Regular)
        {
            var clip = Clip;
            _commands.Add(new Probe(kind, rect, clip.Rect, clip.Owner, color, bottom, text, fontSize, style, _owner));
        }

        public void FillRect(UiRect rect, Rgba color, float cornerRadius = 0) => Add(UiDrawKind.Rect, rect, color);

        public void StrokeRect(UiRect rect, Rgba color, float thickness, float cornerRadius = 0) => Add(UiDrawKind.Stroke, rect, color);

        public void FillGradient(UiRect rect, Rgba top, Rgba bottom, float cornerRadius = 0) => Add(UiDrawKind.Gradient, rect, top, bottom);

        public void DrawSprite(UiSprite sprite, UiRect rect, Rgba tint) => Add(UiDrawKind.Sprite, rect, tint);

        public void DrawTexture(Texture texture, UiRect rect, Rgba tint, UiRect uv) => Add(UiDrawKind.Texture, rect, tint);

        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Rgba color, UiFontStyle style)
        {
            var measured = MeasureText(text, fontSize, style);
            Add(UiDrawKind.Text, new UiRect(position.X, position.Y, measured.X, measured.Y), color, text: text.ToString(), fontSize: fontSize, style: style);
        }

        public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, UiFontStyle style)
        {
            if (metrics != null)
                return metrics.Measure(text, fontSize, style);
            var advance = 0f;
            foreach (var c in text)
                advance += c == ' ' ? 0.3f : 0.55f;
            return new(advance * fontSize, fontSize);
        }

        public void PushClip(UiRect rect) => _clips.Push((_clips.Count > 0 ? _clips.Peek().Rect.Intersect(rect) : rect, _owner));

        public void PopClip() => _clips.Pop();

        // What the renderer is asked to draw. Each command of an overlay gets a widget of its own under the overlay's,
        // so one label may lie over another of the same overlay; a label's shadow (the same text a little off) merges
        // into the label drawn right after it.
        private void AddDrawn(UiDrawKind kind, UiRect rect, Rgba color, string? text = null, float fontSize = 0, UiFontStyle style = UiFontStyle.Regular,
            bool scene = false, bool figure = false)
        {
            var source = _source ?? SceneOwner;
            if (kind == UiDrawKind.Text && _commands.Count > 0 && _commands[^1] is { Kind: UiDrawKind.Text } last && last.Text == text
                && last.Owner.Parent == source && MathF.Abs(last.Rect.X - rect.X) <= 3 && MathF.Abs(last.Rect.Y - rect.Y) <= 3)
            {
                _commands.RemoveAt(_commands.Count - 1);
            }
            var owner = scene ? source : source.Add(new Widget(kind == UiDrawKind.Text ? style == UiFontStyle.Icons ? "Icon" : "Text" : kind.ToString()));
            var clip = Clip;
            _commands.Add(new Probe(kind, rect, clip.Rect, clip.Owner, color, default, text, fontSize, style, owner, scene, figure, _overlay));
        }

        private void AddScene(ReadOnlySpan<Vector3> corners, Rgba color, bool figure = false)
        {
            if (_view is not { } view || color.A < 0.05f)
                return;
            float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
            foreach (var corner in corners)
            {
                // A shape reaching behind the camera has no one rectangle on the screen: it is left out.
                if (!global::Platform.Picking.ScreenProjection.TryWorldToScreen(view, corner, size, out var point))
                    return;
                left = MathF.Min(left, point.X);
                top = MathF.Min(top, point.Y);
                right = MathF.Max(right, point.X);
                bottom = MathF.Max(bottom, point.Y);
            }
            var shown = new UiRect(left, top, right - left, bottom - top).Intersect(new UiRect(0, 0, size.X, size.Y));
            if (shown.Width > 0 && shown.Height > 0)
                AddDrawn(UiDrawKind.Texture, shown, color.WithAlpha(1), scene: true, figure: figure);
        }

        private void AddBox(Vector3 center, Quaternion rotation, Vector3 min, Vector3 max, Rgba color) =>
            AddBox(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), min, max, color, figure: false);

        private void AddBox(Matrix4x4 world, Vector3 min, Vector3 max, Rgba color, bool figure)
        {
            Span<Vector3> corners = stackalloc Vector3[8];
            for (var i = 0; i < 8; i++)
                corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), world);
            AddScene(corners, color, figure);
        }

        Vector2 IRenderer.Size => size;

        void IRenderer.BeginFrame(Rgba clear)
        {
        }

        void IRenderer.EndFrame()
        {
        }

        void IRenderer.Begin3D(CameraView camera) => _view = camera;

        void IRenderer.End3D() => _view = null;

        void IRenderer.SetLight(Vector3 direction, float ambient)
        {
        }

        void IRenderer.SetEmission(Rgba emission)
        {
        }

        void IRenderer.SetColorRole(ColorRole role)
        {
        }

        void IRenderer.ApplyGlobals(ShaderGlobals globals)
        {
        }

        void IRenderer.DrawCube(Vector3 center, Quaternion rotation, Vector3 cube, Rgba color) => AddBox(center, rotation, -cube / 2, cube / 2, color);

        void IRenderer.DrawSphere(Vector3 center, float radius, Rgba color) => AddBox(center, Quaternion.Identity, new Vector3(-radius), new Vector3(radius), color);

        void IRenderer.DrawCylinder(Vector3 baseCenter, Quaternion rotation, float radius, float height, Rgba color) =>
            AddBox(baseCenter, rotation, new Vector3(-radius, 0, -radius), new Vector3(radius, height, radius), color);

        void IRenderer.DrawPlane(Vector3 center, Quaternion rotation, Vector2 plane, Rgba color) =>
            AddBox(center, rotation, new Vector3(-plane.X / 2, 0, -plane.Y / 2), new Vector3(plane.X / 2, 0, plane.Y / 2), color);

        void IRenderer.DrawMesh(GeneratedMesh mesh, Matrix4x4 world, Rgba color)
        {
            if (mesh.Positions.Count == 0)
                return;
            // The characters are the meshes of the scene: dolls built of parts, each part its own rectangle.
            AddBox(world, mesh.BoundsMin, mesh.BoundsMax, color, figure: true);
        }

        void IRenderer.DrawLine3D(Vector3 from, Vector3 to, Rgba color)
        {
        }

        void IRenderer.DrawGrid(int slices, float spacing)
        {
        }

        void IRenderer.DrawRectangle(RectF rect, Rgba color) => AddDrawn(UiDrawKind.Rect, new UiRect(rect.X, rect.Y, rect.Width, rect.Height), color);

        void IRenderer.DrawRectangleLines(RectF rect, float thickness, Rgba color) => AddDrawn(UiDrawKind.Stroke, new UiRect(rect.X, rect.Y, rect.Width, rect.Height), color);

        void IRenderer.DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color) =>
            AddDrawn(UiDrawKind.Stroke, new UiRect(MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y), MathF.Abs(to.X - from.X), MathF.Abs(to.Y - from.Y)), color);

        // A disc counts as a shape of its own: its square lies a little past the round edge, which the rules allow for.
        void IRenderer.DrawCircle(Vector2 center, float radius, Rgba color) =>
            AddDrawn(UiDrawKind.Sprite, new UiRect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color);

        void IRenderer.DrawText(string text, Vector2 position, float fontSize, Rgba color)
        {
            var measured = ((IRenderer)this).MeasureText(text, fontSize);
            AddDrawn(UiDrawKind.Text, new UiRect(position.X, position.Y, measured.X, measured.Y), color, text, fontSize);
        }

        Vector2 IRenderer.MeasureText(string text, float fontSize) => MeasureText(text, fontSize, UiFontStyle.Regular);

        void IRenderer.DrawIcon(IconGlyph glyph, Vector2 center, float fontSize, Rgba color)
        {
            if (color.A <= 0)
                return;
            AddDrawn(UiDrawKind.Text, new UiRect(center.X - fontSize / 2, center.Y - fontSize / 2, fontSize, fontSize), color, glyph.Text, fontSize, UiFontStyle.Icons);
        }

        void IRenderer.BeginClip(RectF rect) =>
            _clips.Push((new UiRect(rect.X, rect.Y, rect.Width, rect.Height).Intersect(_clips.Count > 0 ? _clips.Peek().Rect : new UiRect(-1e6f, -1e6f, 2e6f, 2e6f)), _source));

        void IRenderer.EndClip()
        {
            if (_clips.Count > 0)
                _clips.Pop();
        }

        RenderTarget IRenderer.CreateRenderTarget(int width, int height, int depthBits, RenderTextureFormat format) =>
            throw new InvalidOperationException("A frame probe makes no render targets.");

        void IRenderer.BeginRenderTarget(RenderTarget target, Rgba? clear) =>
            throw new InvalidOperationException("A frame probe draws into no render target.");

        void IRenderer.EndRenderTarget()
        {
        }

        void IRenderer.ReadPixels(RenderTarget source, StillTexture destination)
        {
        }

        void IRenderer.Blit(Texture source, RenderTarget? destination, Material? material)
        {
            if (destination == null)
                AddDrawn(UiDrawKind.Texture, new UiRect(0, 0, size.X, size.Y), Rgba.White);
        }

        void IRenderer.DrawTexture(Texture texture, RectF rect, Rgba tint) => AddDrawn(UiDrawKind.Texture, new UiRect(rect.X, rect.Y, rect.Width, rect.Height), tint);

        void IRenderer.TakeScreenshot(string path)
        {
        }
    }
}
