namespace Orvik;

/// <summary>A custom text form of one value type for the object JSON: the writer gives the text (null writes null), the reader the value.</summary>
public sealed record ValueEncoder(Type Type, Func<object?, string?> Write, Func<string, object?> Read);
