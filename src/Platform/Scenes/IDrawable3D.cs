using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>A component drawn in the 3D pass. Drawing reads state and changes none.</summary>
public interface IDrawable3D
{
    void Draw3D(IRenderer renderer);
}
