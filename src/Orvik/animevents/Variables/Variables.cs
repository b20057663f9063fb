namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>An emitter's named variables, in order; names are unique whatever the kind.</summary>
public sealed class Variables
{
    public List<NamedVariable> variables = [];

    public void Clear() => variables.Clear();

    /// <summary>Appends the variable unless one of the same name (any kind) is already there.</summary>
    public void AddVariables(NamedVariable var)
    {
        if (GetVariable(var.name) is null)
        {
            variables.Add(var);
        }
    }

    public NamedVariable[] GetNames(Type type) => [.. variables.Where(v => v.GetType() == type)];

    public NamedVariable? GetVariable(string name) => variables.Find(v => v.name == name);

    public NamedVariable? GetVariable(string name, Type type) => variables.Find(v => v.name == name && v.GetType() == type);

    public VarInt? GetInt(string name) => GetVariable(name) as VarInt;

    public VarFloat? GetFloat(string name) => GetVariable(name) as VarFloat;

    public VarVector3? GetVector3(string name) => GetVariable(name) as VarVector3;
}
