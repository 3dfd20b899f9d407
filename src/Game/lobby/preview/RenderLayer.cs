namespace Controllers.Preview;

/// <summary>The scene layer a previewed object is put on; the value's name is the layer's name.</summary>
public enum RenderLayer
{
    Preview = 0,
    UI = 1,
    Common = 2,
}
