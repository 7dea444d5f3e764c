using System.Security.Cryptography;
using System.Text;

namespace Furrow.Desktop.Replay;

/// <summary>
/// A hash of a content folder: SHA-256 over every file's path (relative, with '/') and bytes, in ordinal
/// order of the paths, as the first 16 bytes in hex. A replay on other content is refused.
/// </summary>
public static class ContentHash
{
    public static string Of(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(contentFolder))
        {
            var files = Directory.GetFiles(contentFolder, "*", SearchOption.AllDirectories)
                .Select(f => (Relative: Path.GetRelativePath(contentFolder, f).Replace('\\', '/'), Full: f))
                .OrderBy(f => f.Relative, StringComparer.Ordinal);
            foreach (var (relative, full) in files)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(relative));
                hash.AppendData([0]);
                var bytes = File.ReadAllBytes(full);
                hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
                hash.AppendData(bytes);
            }
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset().AsSpan(0, 16));
    }
}
