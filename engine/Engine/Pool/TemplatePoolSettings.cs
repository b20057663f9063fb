namespace Tidepool.Engine.Pool;

/// <summary>
/// How a template pool keeps its instances: <see cref="PreloadAmount"/> made up front; with
/// <see cref="CullDespawned"/>, every <see cref="CullDelay"/> seconds up to <see cref="CullMaxPerPass"/> idle instances
/// are destroyed while the pool holds more than <see cref="CullAbove"/>; with <see cref="AutoDestroy"/> the template
/// pool goes away with its pool.
/// </summary>
public sealed record TemplatePoolSettings
{
    public int PreloadAmount { get; init; } = 1;

    public bool CullDespawned { get; init; }

    public int CullAbove { get; init; } = 50;

    public float CullDelay { get; init; } = 60;

    public int CullMaxPerPass { get; init; } = 5;

    public bool AutoDestroy { get; init; }
}
