namespace Norvane.Engine;

/// <summary>What an entry of the file system is (see <see cref="FileFacts"/>).</summary>
public enum FileKind
{
    /// <summary>Nothing stands at the path (or it cannot be looked at).</summary>
    Missing = 0,

    /// <summary>A regular file: bytes that end.</summary>
    Regular = 1,

    Directory = 2,

    /// <summary>A symbolic link, when links are not followed.</summary>
    Link = 3,

    /// <summary>Anything else: a named pipe, a device, a socket; reading one may block or never end.</summary>
    Other = 4,
}
