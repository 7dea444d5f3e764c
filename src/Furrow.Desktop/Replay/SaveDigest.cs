using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Furrow.Engine.Storage;

namespace Furrow.Desktop.Replay;

/// <summary>
/// A digest of a save: SHA-256 over every key in ordinal order with its kind and exact value (a float
/// by its bits), as lowercase hex. Two saves have the same digest exactly when every key is the same.
/// </summary>
public static class SaveDigest
{
    public static string Of(IReadOnlyList<PreferenceEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> number = stackalloc byte[4];
        foreach (var entry in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(entry.Key));
            hash.AppendData([0, (byte)entry.Kind]);
            switch (entry.Value)
            {
                case int i:
                    BinaryPrimitives.WriteInt32LittleEndian(number, i);
                    hash.AppendData(number);
                    break;
                case float f:
                    BinaryPrimitives.WriteInt32LittleEndian(number, BitConverter.SingleToInt32Bits(f));
                    hash.AppendData(number);
                    break;
                case string s:
                    var text = Encoding.UTF8.GetBytes(s);
                    BinaryPrimitives.WriteInt32LittleEndian(number, text.Length);
                    hash.AppendData(number);
                    hash.AppendData(text);
                    break;
            }
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>The first key (ordinal order) whose kind or value differs, or that only one save has; none when they are the same.</summary>
    public static (string Key, string Expected, string Actual)? FirstDifference(IReadOnlyList<PreferenceEntry> expected, IReadOnlyList<PreferenceEntry> actual)
    {
        ArgumentNullException.ThrowIfNull(expected);
        ArgumentNullException.ThrowIfNull(actual);
        var a = expected.ToDictionary(e => e.Key, StringComparer.Ordinal);
        var b = actual.ToDictionary(e => e.Key, StringComparer.Ordinal);
        foreach (var key in a.Keys.Union(b.Keys).Order(StringComparer.Ordinal))
        {
            var inA = a.TryGetValue(key, out var x);
            var inB = b.TryGetValue(key, out var y);
            if (inA && inB && x.Kind == y.Kind && Same(x.Value, y.Value))
            {
                continue;
            }

            return (key, inA ? Describe(x) : "no such key", inB ? Describe(y) : "no such key");
        }

        return null;
    }

    private static bool Same(object a, object b) => (a, b) switch
    {
        (float f, float g) => BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(g),
        _ => Equals(a, b),
    };

    private static string Describe(PreferenceEntry e)
    {
        var text = e.Value switch
        {
            float f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            int i => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            string s => s.Length > 60 ? s[..60].ReplaceLineEndings("\\n") + "…" : s.ReplaceLineEndings("\\n"),
            _ => "?",
        };
        return e.Kind switch { PreferenceKind.Whole => "int ", PreferenceKind.Real => "float ", _ => "string " } + text;
    }
}
