using Tidepool.Engine;

namespace Tidepool.Client.Tests.Windowed;

/// <summary>Colours of the start-up scene as they land on the screen, and a tolerant comparison.</summary>
internal static class ScreenColors
{
    public static readonly Color TopOfBackground = Color.FromHex("#1F5C66");
    public static readonly Color BottomOfBackground = Color.FromHex("#0B1A28");
    public static readonly Color Mint = Color.FromHex("#9FE3C9");
    public static readonly Color Track = Color.FromHex("#2B5868");
    public static readonly Color Panel = Color.FromHex("#14283A");
    public static readonly Color Coral = Color.FromHex("#E0604A");

    private const int Tolerance = 40;

    // The dialog's shade: black at 160 of 255.
    private const float ShadeAlpha = 160 / 255f;

    /// <summary>A colour as it shows through the dialog's shade.</summary>
    public static Color Shaded(Color color) => new(color.R * (1 - ShadeAlpha), color.G * (1 - ShadeAlpha), color.B * (1 - ShadeAlpha));

    public static void AssertNear(Color expected, (byte R, byte G, byte B, byte A) pixel, string where)
    {
        var (r, g, b) = Bytes(expected);
        var distance = Math.Abs(pixel.R - r) + Math.Abs(pixel.G - g) + Math.Abs(pixel.B - b);
        Assert.True(distance <= Tolerance, $"{where}: expected about {expected}, found ({pixel.R}, {pixel.G}, {pixel.B})");
    }

    /// <summary>The colour of one pixel, to use as the background of ink counts around it.</summary>
    public static Color At(Screenshot shot, int x, int y)
    {
        var pixel = shot.Pixel(x, y);
        return new Color(pixel.R / 255f, pixel.G / 255f, pixel.B / 255f);
    }

    private static (int R, int G, int B) Bytes(Color color) =>
        ((int)MathF.Round(color.R * 255), (int)MathF.Round(color.G * 255), (int)MathF.Round(color.B * 255));
}
