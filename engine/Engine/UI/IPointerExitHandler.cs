namespace Tidepool.Engine.UI;

/// <summary>A component that hears when a pointer leaves the object.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(Pointer pointer);
}
