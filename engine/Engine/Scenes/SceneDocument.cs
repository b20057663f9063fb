namespace Tidepool.Engine.Scenes;

/// <summary>A scene or prefab document read into objects, components and field values, ready to be built any number of times.</summary>
internal sealed class SceneDocument(string documentName, string sceneName, IReadOnlyList<ObjectNode> roots, int objectCount,
    int componentCount, IReadOnlyList<SceneDiagnostic> diagnostics)
{
    /// <summary>The name the document is known by in messages, such as its path.</summary>
    public string DocumentName { get; } = documentName;

    /// <summary>The document's "name".</summary>
    public string SceneName { get; } = sceneName;

    public IReadOnlyList<ObjectNode> Roots { get; } = roots;

    /// <summary>Objects in the whole tree; <see cref="ObjectNode.Index"/> runs below it.</summary>
    public int ObjectCount { get; } = objectCount;

    /// <summary>Components of known types; <see cref="ComponentNode.Index"/> runs below it.</summary>
    public int ComponentCount { get; } = componentCount;

    public IReadOnlyList<SceneDiagnostic> Diagnostics { get; } = diagnostics;
}
