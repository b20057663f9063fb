namespace Tidepool.Engine.UI;

/// <summary>A component that hears when a pointer dragging the object is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(Pointer pointer);
}
