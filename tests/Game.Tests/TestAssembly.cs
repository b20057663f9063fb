// The framework keeps its registries in static state, so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Every test runs under one of several device languages; see DeviceLanguageAttribute.
[assembly: Tidepool.Tests.Shared.DeviceLanguage]
