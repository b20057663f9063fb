namespace Tidepool.Orvik.Tests.Loading;

/// <summary>Draws that the test chooses, remembering the range of each integer draw.</summary>
internal sealed class FixedRandom(int integer = 0, float fraction = 0.5f) : Random
{
    public List<(int Min, int Max)> IntegerRanges { get; } = [];

    public override int Next(int minValue, int maxValue)
    {
        IntegerRanges.Add((minValue, maxValue));
        return integer;
    }

    public override float NextSingle() => fraction;
}
