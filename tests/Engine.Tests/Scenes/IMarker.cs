/*
 * Gives Linker an interface for its Marked field to be typed by.
 */
namespace Tidepool.Engine.Tests.Scenes;

public interface IMarker
{
}
