namespace Tidepool.Engine.UI;

/// <summary>
/// A control that is clicked: it raises <see cref="Clicked"/>, and when a scene document names a
/// <see cref="ClickTarget"/> and <see cref="ClickMessage"/>, sends that message to the target object too.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public InterfaceEvent Clicked { get; } = new();

    public SceneObject? ClickTarget { get; set; }

    /// <summary>The name of the method called on the components of <see cref="ClickTarget"/>.</summary>
    public string ClickMessage { get; set; } = "";

    void IPointerClickHandler.OnPointerClick(Pointer pointer)
    {
        if (!CanInteract)
        {
            return;
        }
        Clicked.Invoke();
        if (ClickTarget is { IsDestroyed: false } && !string.IsNullOrEmpty(ClickMessage))
        {
            ClickTarget.Send(ClickMessage, requireReceiver: true);
        }
    }
}
