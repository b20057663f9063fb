namespace Orvik;

/// <summary>Receives a loaded asset (or null when it could not be loaded) with the data the caller passed in.</summary>
public delegate void ObjectCallback(string name, object? obj, object? callbackData);
