namespace Platform.Picking;

/// <summary>A component told when the pointer was pressed and released on its object's collider.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}
