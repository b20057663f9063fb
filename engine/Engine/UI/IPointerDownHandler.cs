namespace Tidepool.Engine.UI;

/// <summary>A component that hears when a pointer is pressed over the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(Pointer pointer);
}
