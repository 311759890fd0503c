using System.Runtime.InteropServices;
using Raylib_cs;

namespace Reedwater.Desktop;

/// <summary>
/// Counts the left button's presses as the window system delivers them. raylib keeps only whether the button
/// is down at the end of a frame, so a touchpad's tap (down and up in one burst) leaves no trace there; the
/// window's own button callback sees both. On Linux the library carries its symbol table, so the callback
/// setter of the window layer inside it can be found and our callback put in front of raylib's, which still
/// runs. Where that cannot be done safely (another system, a stripped library, a symbol that does not match)
/// nothing is hooked and taps stay as raylib reports them.
/// </summary>
internal static unsafe class PointerPresses
{
    private const int LeftButton = 0;
    private const int PressAction = 1;

    private static delegate* unmanaged<nint, int, int, int, void> s_previous;
    private static int s_presses;

    /// <summary>Whether presses are counted here (the hook is in place).</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Left presses since the last call.</summary>
    public static int Take()
    {
        int n = s_presses;
        s_presses = 0;
        return n;
    }

    /// <summary>Puts the counter in front of raylib's button callback; call once the window is open. Returns whether it could.</summary>
    public static bool Install()
    {
        s_presses = 0;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return false;
        }

        try
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0 || FindSetter() is not { } setter)
            {
                return false;
            }

            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setter;
            delegate* unmanaged<nint, int, int, int, void> ours = &OnButton;
            delegate* unmanaged<nint, int, int, int, void> previous = set(window, ours);

            // Installed twice on one window, the one before us is ourselves.
            if ((nint)previous != (nint)ours)
            {
                s_previous = previous;
            }

            Hooked = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action == PressAction)
        {
            s_presses++;
        }

        if (s_previous != null)
        {
            s_previous(window, button, action, mods);
        }
    }

    /// <summary>The address of the window layer's button-callback setter inside the loaded raylib, or null.</summary>
    private static nint? FindSetter()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, "PollInputEvents", out nint poll))
        {
            return null;
        }

        if (dladdr(poll, out DlInfo info) == 0 || info.FileName == 0 || info.Base == 0)
        {
            return null;
        }

        string? path = Marshal.PtrToStringUTF8(info.FileName);
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        Dictionary<string, ulong> symbols = ElfSymbols.Read(path, ["PollInputEvents", "glfwSetMouseButtonCallback"]);

        // The file's own address of an exported function must land where the loader put it, or the table is not this library's.
        if (!symbols.TryGetValue("PollInputEvents", out ulong pollValue) || (ulong)info.Base + pollValue != (ulong)poll
            || !symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong setterValue))
        {
            return null;
        }

        return (nint)((ulong)info.Base + setterValue);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out DlInfo info);
}

/// <summary>Reads named function symbols from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const int SymbolSize = 24;
    private const int SectionSize = 64;
    private const byte FunctionType = 2;

    /// <summary>The values of those of <paramref name="names"/> that are function symbols; empty for a file that is not such an ELF file.</summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        using FileStream file = File.OpenRead(path);
        byte[] header = ReadAt(file, 0, 64);
        if (header.Length < 64 || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
            || header[4] != 2 || header[5] != 1)
        {
            return found;
        }

        long sectionsAt = (long)BitConverter.ToUInt64(header, 0x28);
        int sectionSize = BitConverter.ToUInt16(header, 0x3A);
        int sectionCount = BitConverter.ToUInt16(header, 0x3C);
        if (sectionSize != SectionSize || sectionCount == 0 || sectionsAt <= 0 || sectionsAt + ((long)sectionCount * SectionSize) > file.Length)
        {
            return found;
        }

        byte[] sections = ReadAt(file, sectionsAt, sectionCount * SectionSize);
        for (int s = 0; s < sectionCount; s++)
        {
            int at = s * SectionSize;
            if (BitConverter.ToUInt32(sections, at + 4) != SymbolTable)
            {
                continue;
            }

            long offset = (long)BitConverter.ToUInt64(sections, at + 0x18);
            long size = (long)BitConverter.ToUInt64(sections, at + 0x20);
            int link = (int)BitConverter.ToUInt32(sections, at + 0x28);
            if (link >= sectionCount || offset < 0 || size <= 0 || offset + size > file.Length)
            {
                return found;
            }

            long stringsAt = (long)BitConverter.ToUInt64(sections, (link * SectionSize) + 0x18);
            long stringsSize = (long)BitConverter.ToUInt64(sections, (link * SectionSize) + 0x20);
            if (stringsAt < 0 || stringsSize <= 0 || stringsAt + stringsSize > file.Length)
            {
                return found;
            }

            byte[] table = ReadAt(file, offset, (int)size);
            byte[] strings = ReadAt(file, stringsAt, (int)stringsSize);
            for (int e = 0; e + SymbolSize <= table.Length; e += SymbolSize)
            {
                if ((table[e + 4] & 0xF) != FunctionType)
                {
                    continue;
                }

                int nameAt = (int)BitConverter.ToUInt32(table, e);
                string name = NameAt(strings, nameAt);
                if (names.Contains(name))
                {
                    found[name] = BitConverter.ToUInt64(table, e + 8);
                }
            }

            return found;
        }

        return found;
    }

    private static string NameAt(byte[] strings, int at)
    {
        if (at < 0 || at >= strings.Length)
        {
            return "";
        }

        int end = Array.IndexOf(strings, (byte)0, at);
        return System.Text.Encoding.UTF8.GetString(strings, at, (end < 0 ? strings.Length : end) - at);
    }

    private static byte[] ReadAt(FileStream file, long offset, int count)
    {
        var bytes = new byte[count];
        file.Position = offset;
        file.ReadAtLeast(bytes, count, throwOnEndOfStream: false);
        return bytes;
    }
}
