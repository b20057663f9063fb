using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Tidepool.Orvik.Tests")]
[assembly: InternalsVisibleTo("Tidepool.Client.Tests")]
[assembly: InternalsVisibleTo("Tidepool.Game.Tests")]
