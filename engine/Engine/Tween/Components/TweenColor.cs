using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tween;

/// <summary>Changes the colour of the object's image or text from <see cref="From"/> to <see cref="To"/>.</summary>
public class TweenColor : TweenComponent
{
    public Color From { get; set; } = Color.White;

    public Color To { get; set; } = Color.White;

    protected override void OnTweenUpdate(float factor)
    {
        if (SceneObject.GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = new Color(
                From.R + ((To.R - From.R) * factor),
                From.G + ((To.G - From.G) * factor),
                From.B + ((To.B - From.B) * factor),
                From.A + ((To.A - From.A) * factor));
        }
    }
}
