namespace Tidepool.Engine.UI;

/// <summary>A component that hears when a pointer pressed on the object starts to move.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(Pointer pointer);
}
