namespace Tidepool.Bench.Boot;

/// <summary>A way of starting the client for the breakdown: which build (null: the client as built), and runtime settings through the environment.</summary>
internal sealed record ClientVariant(string Name, string? Assembly, IReadOnlyDictionary<string, string> Environment);
