namespace Tidepool.Engine.Scenes;

/// <summary>A scene or prefab document that cannot be loaded; the message is one line naming the document.</summary>
public sealed class SceneFormatException(string message, Exception? inner = null) : Exception(message, inner)
{
}
