namespace Orvik;

/// <summary>Called when a scheduled wait is over.</summary>
public delegate void ScheduledCallback(object? userData);

/// <summary>Called when the application gains or loses focus.</summary>
public delegate void FocusChangedCallback(bool focused, object? userData);
