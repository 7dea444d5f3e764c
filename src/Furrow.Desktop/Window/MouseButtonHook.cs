using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// Counts the mouse button presses and releases the window reports between two frames. Raylib keeps only
/// each button's state at the end of its event poll, so a press and release that arrive in one poll (a
/// touchpad tap, a quick mouse click) leave no trace in it; GLFW's button callback sees both. Raylib
/// links GLFW in without exporting it, so on Linux the callback setter is found in the library's own
/// symbol table and our callback is put in front of Raylib's, which it then calls. Where that cannot be
/// done (another system, a stripped library, a window handle that does not match) the hook stays off
/// and the window reports only states, as Raylib does.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int ButtonCount = 3;
    private const int GlfwPress = 1;
    private const int GlfwRelease = 0;

    private static readonly int[] s_presses = new int[ButtonCount];
    private static readonly int[] s_releases = new int[ButtonCount];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;

    /// <summary>Whether the hook is in place: presses and releases between frames are counted.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the hook in front of Raylib's callback, once the window is open; false (and a reason) when it cannot.</summary>
    public static bool TryInstall(out string reason)
    {
        if (Installed)
        {
            reason = string.Empty;
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            reason = "not on Linux";
            return false;
        }

        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow))
            {
                reason = "Raylib's library is not loaded";
                return false;
            }

            var path = LoadedPath(initWindow);
            if (path is null)
            {
                reason = "the path of Raylib's library is unknown";
                return false;
            }

            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols is not { } found || found.Length != 3 || found[0] == 0 || found[1] == 0 || found[2] == 0)
            {
                reason = "GLFW's functions are not in " + path + "'s symbol table";
                return false;
            }

            var bias = initWindow - (nint)found[0];
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)found[1]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)found[2]);
            var window = getContext();

            // Raylib's own window handle on Linux is the GLFW window: a mismatch means the symbols are not what we think.
            if (window == 0 || window != (nint)Raylib.GetWindowHandle())
            {
                reason = "the GLFW window does not match Raylib's";
                return false;
            }

            s_previous = setCallback(window, &OnMouseButton);
            Installed = true;
            reason = string.Empty;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            reason = ex.Message;
            return false;
        }
    }

    /// <summary>Presses and releases of <paramref name="button"/> since the last call, then counts afresh.</summary>
    public static (int Presses, int Releases) Take(int button)
    {
        var counts = (s_presses[button], s_releases[button]);
        s_presses[button] = 0;
        s_releases[button] = 0;
        return counts;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if ((uint)button < ButtonCount)
        {
            if (action == GlfwPress)
            {
                s_presses[button]++;
            }
            else if (action == GlfwRelease)
            {
                s_releases[button]++;
            }
        }

        if (s_previous != null)
        {
            s_previous(window, button, action, mods);
        }
    }

    /// <summary>The file of the mapping that holds <paramref name="address"/>, from the process's memory map.</summary>
    private static string? LoadedPath(nint address)
    {
        var a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash || slash < 0
                || !ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end))
            {
                continue;
            }

            if (a >= start && a < end)
            {
                return line[slash..].Trim();
            }
        }

        return null;
    }

    /// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's symbol table.</summary>
    private static class ElfSymbols
    {
        private const int SymbolTable = 2;

        public static ulong[]? Read(string path, params string[] names)
        {
            var bytes = File.ReadAllBytes(path);
            var span = bytes.AsSpan();
            if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            {
                return null;
            }

            var sectionOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            var values = new ulong[names.Length];
            var wanted = Array.ConvertAll(names, System.Text.Encoding.ASCII.GetBytes);
            for (var i = 0; i < sectionCount; i++)
            {
                var header = Slice(span, sectionOffset + ((long)i * sectionSize), 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
                {
                    continue;
                }

                var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
                var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
                var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
                var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
                var strings = Slice(span, sectionOffset + ((long)link * sectionSize), 64);
                var stringsOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
                var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
                var table = Slice(span, stringsOffset, stringsSize);
                if (entrySize < 24)
                {
                    return null;
                }

                for (long e = 0; e + entrySize <= size; e += entrySize)
                {
                    var symbol = Slice(span, offset + e, 24);
                    var name = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                    if (name >= table.Length)
                    {
                        continue;
                    }

                    var rest = table[(int)name..];
                    var end = rest.IndexOf((byte)0);
                    var text = end < 0 ? rest : rest[..end];
                    for (var n = 0; n < names.Length; n++)
                    {
                        if (values[n] == 0 && text.SequenceEqual(wanted[n]))
                        {
                            values[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                        }
                    }
                }
            }

            return values;
        }

        private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, long offset, long length)
        {
            if (offset < 0 || length < 0 || offset + length > span.Length)
            {
                throw new InvalidDataException("a section of the ELF file lies outside it");
            }

            return span.Slice((int)offset, (int)length);
        }
    }
}
