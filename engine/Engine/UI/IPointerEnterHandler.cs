namespace Tidepool.Engine.UI;

/// <summary>A component that hears when a pointer comes over the object.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(Pointer pointer);
}
