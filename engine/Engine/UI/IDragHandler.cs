namespace Tidepool.Engine.UI;

/// <summary>A component that hears when a pointer dragging the object moves.</summary>
public interface IDragHandler
{
    void OnDrag(Pointer pointer);
}
