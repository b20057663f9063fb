#pragma warning disable IDE1006 // The progress fields keep the framework's established lower-case names.

namespace Orvik;

public partial class UpdateManager
{
    /// <summary>Counts of one update: what is to be downloaded and what has arrived so far.</summary>
    public class UpdateProgress
    {
        public int sizeToDownload;

        /// <summary>Bytes arrived so far; never goes back.</summary>
        public int sizeDownloaded;

        public int numFilesToDownload;

        public int numFilesDownloaded;

        /// <summary>sizeDownloaded / sizeToDownload as a fraction 0 to 1; 100 when there is nothing to download.</summary>
        public float progressPercentage;
    }
}
