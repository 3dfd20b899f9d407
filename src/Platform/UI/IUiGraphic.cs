using Platform.Rendering;

namespace Platform.UI;

/// <summary>A widget that draws in one colour: panels, images and labels.</summary>
public interface IUiGraphic
{
    Rgba Color { get; set; }
}
