namespace Tidepool.Engine.Input;

/// <summary>The named axes: "Horizontal" (right arrow and D against left arrow and A) and "Vertical" (up arrow and W against down arrow and S).</summary>
public sealed class InputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    private readonly InputState _input;
    private readonly InputAxis[] _axes =
    [
        new(Horizontal, [Keys.Right, Keys.D], [Keys.Left, Keys.A]),
        new(Vertical, [Keys.Up, Keys.W], [Keys.Down, Keys.S]),
    ];

    internal InputAxes(InputState input)
    {
        _input = input;
    }

    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public InputAxis this[string name]
    {
        get
        {
            foreach (var axis in _axes)
            {
                if (string.Equals(axis.Name, name, StringComparison.Ordinal))
                {
                    return axis;
                }
            }
            throw new ArgumentException($"There is no input axis \"{name}\"; the axes are \"{Horizontal}\" and \"{Vertical}\".", nameof(name));
        }
    }

    /// <summary>The smoothed value of the named axis.</summary>
    public float Get(string name) => this[name].Value;

    /// <summary>The raw value (-1, 0 or 1) of the named axis.</summary>
    public float GetRaw(string name) => this[name].RawValue;

    internal void Update(float deltaTime)
    {
        foreach (var axis in _axes)
        {
            axis.Update(_input, deltaTime);
        }
    }
}
