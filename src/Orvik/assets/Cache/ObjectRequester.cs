namespace Orvik;

/// <summary>One caller waiting for an asset: its callback and the data handed back to it.</summary>
public class ObjectRequester
{
    public ObjectCallback? callback;

    public object? callbackData;
}
