namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>The entry under which the authoring tool offers an event kind.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class EventMenuAttribute(string path) : Attribute
{
    public string path { get; } = path;
}
