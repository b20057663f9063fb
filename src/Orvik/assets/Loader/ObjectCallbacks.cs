namespace Orvik;

/// <summary>Receives a loaded asset as T (or null) with the data the caller passed in.</summary>
public delegate void ObjectCallback<in T>(string name, T? obj, object? callbackData)
    where T : class;

/// <summary>Receives a main asset with its sub-assets of type T (possibly none) with the data the caller passed in.</summary>
public delegate void ObjectListCallback<T>(string name, List<T> objs, object? callbackData);
