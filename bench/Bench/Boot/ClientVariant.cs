using Tidepool.Publish.Client;

namespace Tidepool.Bench.Boot;

/// <summary>A way of starting the client for the breakdown: which build (null: the published client), and runtime settings through the environment.</summary>
internal sealed record ClientVariant(string Name, ClientCommand? Command, IReadOnlyDictionary<string, string> Environment);
