namespace Tidepool.Publish;

/// <summary>A publish that cannot go on; the message is one line that says why.</summary>
public sealed class PublishException(string message, Exception? inner = null) : Exception(message, inner);
