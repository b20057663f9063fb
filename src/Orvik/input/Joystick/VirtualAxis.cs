namespace Orvik;

/// <summary>A joystick axis: its name and current value.</summary>
public sealed class VirtualAxis(string name)
{
    public string Name { get; } = name;

    public float Value { get; set; }
}
