namespace Orvik;

/// <summary>The variable kinds as the authoring tool lists them.</summary>
public enum VariableType
{
    Unknown = -1,
    Float = 0,
    Int = 1,
    Bool = 2,
    SceneObject = 3,
    String = 4,
    Vector2 = 5,
    Vector3 = 6,
    Color = 7,
    Rect = 8,
    Material = 9,
    Texture = 10,
    Quaternion = 11,
    Object = 12,
}
