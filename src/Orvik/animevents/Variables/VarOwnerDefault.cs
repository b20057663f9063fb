namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Which objects an event runs on.</summary>
public enum OwnerDefaultOption
{
    UseOwner = 0,
    SpecifySceneObject = 1,
}

/// <summary>An event's choice of the objects it runs on: its emitter's own object, or the objects of a list box.</summary>
public sealed class VarOwnerDefault
{
    public OwnerDefaultOption ownerOption = OwnerDefaultOption.UseOwner;
    public VarSceneObjects sceneObject = new("");

    public VarOwnerDefault()
    {
    }

    public VarOwnerDefault(VarOwnerDefault? source)
    {
        if (source is not null)
        {
            ownerOption = source.ownerOption;
            sceneObject = new VarSceneObjects(source.sceneObject);
        }
    }
}
