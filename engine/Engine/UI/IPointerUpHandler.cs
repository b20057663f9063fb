namespace Tidepool.Engine.UI;

/// <summary>A component that hears when a pointer that pressed the object is released, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(Pointer pointer);
}
