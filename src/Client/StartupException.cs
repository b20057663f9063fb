namespace Tidepool.Client;

/// <summary>A start-up problem that ends the client with a one-line reason.</summary>
internal sealed class StartupException(string message) : Exception(message);
