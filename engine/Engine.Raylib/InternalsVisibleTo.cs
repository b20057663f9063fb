using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Tidepool.Client.Tests")]
