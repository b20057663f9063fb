namespace Tidepool.Tools.Tests;

/// <summary>
/// Test classes that run dotnet on the repository's own projects (the client publish, the GameLogic build) take
/// turns: both restore and build the same library projects, and two of those at once can clash on their files.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RepositoryBuilds
{
    public const string Name = "Repository builds";
}
