namespace Tidepool.Engine.Scenes;

/// <summary>A warning or error found while reading a document, logged when the document is used.</summary>
internal readonly record struct SceneDiagnostic(LogKind Kind, string Text)
{
    public void WriteTo(DebugLog log)
    {
        if (Kind == LogKind.Error)
        {
            log.Error(Text);
        }
        else
        {
            log.Warning(Text);
        }
    }
}
