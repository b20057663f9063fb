using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tween;

/// <summary>Fades the object's image or text from the opacity <see cref="From"/> to <see cref="To"/> (0 to 1).</summary>
public class TweenAlpha : TweenComponent
{
    public float From { get; set; } = 1f;

    public float To { get; set; } = 1f;

    protected override void OnTweenUpdate(float factor)
    {
        if (SceneObject.GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = graphic.Color.WithAlpha(From + ((To - From) * factor));
        }
    }
}
