namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>A typed box with a name that an event field may share with its emitter's variables (see <see cref="Variables"/>).</summary>
public class NamedVariable : IComparable
{
    public bool useVariable;
    public string name = "";

    public NamedVariable()
    {
    }

    public NamedVariable(string name)
    {
        this.name = name;
    }

    public NamedVariable(NamedVariable? source)
    {
        if (source is not null)
        {
            useVariable = source.useVariable;
            name = source.name;
        }
    }

    public int CompareTo(object? obj) => obj is NamedVariable other ? string.CompareOrdinal(name, other.name) : 0;
}
