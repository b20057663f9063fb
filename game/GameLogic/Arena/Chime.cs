using Tidepool.Engine.Assets;

namespace GameLogic.Arena;

/// <summary>The pick-up sound, made in memory: two short rising notes that ring out.</summary>
internal static class Chime
{
    private const int Rate = 44100;

    public static AudioClip Make()
    {
        const float seconds = 0.35f;
        var samples = new float[(int)(Rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            // The second note starts a tenth of a second after the first, a fifth higher.
            var first = Note(t, 880f);
            var second = t >= 0.1f ? Note(t - 0.1f, 1320f) : 0;
            samples[i] = 0.4f * (first + second);
        }
        return new AudioClip("pickup-chime", 1, Rate, samples);
    }

    private static float Note(float t, float frequency) => MathF.Sin(2 * MathF.PI * frequency * t) * MathF.Exp(-t * 14f);
}
