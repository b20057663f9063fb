namespace Tidepool.Engine.UI;

/// <summary>A component that hears when a pointer is pressed and released over the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(Pointer pointer);
}
