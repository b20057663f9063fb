/*
 * Lets xUnit share one web server among the test classes that name this collection, and run them
 * one after another.
 */
namespace Tidepool.Web.Tests;

[CollectionDefinition(Name)]
public sealed class WebServerCollection : ICollectionFixture<WebServerFixture>
{
    public const string Name = "Web server";
}
