namespace Orvik;

/// <summary>The axis a <see cref="ParametricPlane"/> faces along.</summary>
public enum PlaneAlign
{
    AlignX = 0,
    AlignY = 1,
    AlignZ = 2,
}
