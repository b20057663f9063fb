using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Tidepool.Orvik.Tests")]
