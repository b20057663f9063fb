using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Tidepool.DevServer.Content;

/// <summary>
/// The served folder's files with symbolic links to files followed to their final target, so a link is served with
/// the target's length and bytes rather than cut to the link's own. Where a link may lead is <see cref="RootConfinement"/>'s
/// to decide, before this is asked.
/// </summary>
internal sealed class LinkFollowingFileProvider(string root) : IFileProvider
{
    private readonly PhysicalFileProvider _files = new(root, ExclusionFilters.None);

    public IFileInfo GetFileInfo(string subpath)
    {
        var file = _files.GetFileInfo(subpath);
        if (file is not PhysicalFileInfo || file.PhysicalPath is not { } path || new FileInfo(path).LinkTarget is null)
        {
            return file;
        }
        return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is FileInfo { Exists: true } target
            ? new PhysicalFileInfo(target)
            : new NotFoundFileInfo(subpath);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => _files.GetDirectoryContents(subpath);

    public IChangeToken Watch(string filter) => _files.Watch(filter);
}
