// Every test runs under one of several device languages; see DeviceLanguageAttribute.
[assembly: Tidepool.Tests.Shared.DeviceLanguage]
