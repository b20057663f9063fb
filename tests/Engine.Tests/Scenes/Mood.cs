/*
 * Supplies an enum value for the property round trips in SceneMemberTests.
 */
namespace Tidepool.Engine.Tests.Scenes;

public enum Mood
{
    Calm,
    Angry,
}
