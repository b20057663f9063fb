namespace Tidepool.Engine.Tests.Assets;

/// <summary>A component that only runs routines.</summary>
public sealed class RoutineHost : Component
{
}
