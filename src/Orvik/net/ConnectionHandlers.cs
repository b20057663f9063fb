namespace Orvik;

/// <summary>Told once per connect attempt: <see cref="NetErrors.ERROR_OK"/> when the connection opened, else why not.</summary>
public delegate void ConnectHandler(NetErrors error);

/// <summary>Told when the connection ends or fails: <see cref="NetErrors.ERROR_OK"/> for a normal closure.</summary>
public delegate void DisconnectHandler(NetErrors error);
