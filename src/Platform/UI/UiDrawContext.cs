namespace Platform.UI;

/// <summary>What a widget needs while it draws: the painter, the canvas scale (reference unit to pixel) and its alpha.</summary>
public readonly record struct UiDrawContext(IUiPainter Painter, float Scale, float Alpha);
