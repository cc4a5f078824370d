using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Platform.Core;
using Raylib_cs;

namespace Platform.Input;

/// <summary>
/// Notes every mouse button press as the window system reports it, so a click whose press and release both fall
/// between two frames still counts (raylib keeps only the button's state at the end of each poll).
/// </summary>
/// <remarks>
/// raylib keeps its window library inside itself without exporting it. The library's own symbol table tells where
/// the button callback setter lies relative to an exported function; the hook chains to raylib's callback, so raylib
/// sees every event as before. Where the table is missing (a stripped build), nothing is hooked and a click shorter
/// than a frame may be lost, as before.
/// </remarks>
internal static unsafe class MouseButtonTaps
{
    private const int Buttons = 3;
    private static readonly bool[] Pressed = new bool[Buttons];
    private static delegate* unmanaged<IntPtr, int, int, int, void> chained;
    private static Task<(IntPtr Setter, string? Failure)>? finding;

    /// <summary>True once the hook is in place.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>
    /// Starts looking up the button callback setter in the library's file on the thread pool (say, while the window
    /// opens), so that <see cref="TryHook"/> then reads nothing; nothing when that look-up has begun already.
    /// </summary>
    public static void FindAhead() => finding ??= Task.Run(FindSetter);

    /// <summary>Hooks the open window's button events; false (and nothing changed) when that cannot be done here.</summary>
    public static bool TryHook()
    {
        if (Hooked)
        {
            return true;
        }

        var (setterAddress, failure) = (finding ?? Task.FromResult(FindSetter())).GetAwaiter().GetResult();
        if (failure != null)
        {
            Log.Warning("[Platform] Mouse clicks shorter than a frame may be lost: " + failure);
            return false;
        }

        var window = (IntPtr)Raylib.GetWindowHandle();
        if (setterAddress == IntPtr.Zero || window == IntPtr.Zero)
        {
            return false;
        }

        var setter = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setterAddress;
        var previous = setter(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
        chained = (delegate* unmanaged<IntPtr, int, int, int, void>)previous;
        Hooked = true;
        return true;
    }

    /// <summary>True when the button was pressed since the last call for it (which forgets the press).</summary>
    public static bool TakePress(int button)
    {
        if (button < 0 || button >= Buttons)
        {
            return false;
        }

        var was = Pressed[button];
        Pressed[button] = false;
        return was;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action == 1 && button >= 0 && button < Buttons)
        {
            Pressed[button] = true;
        }

        if (chained != null)
        {
            chained(window, button, action, mods);
        }
    }

    // Where the loaded library keeps the button callback setter (zero when it can't be told), or why it can't be read.
    private static (IntPtr Setter, string? Failure) FindSetter()
    {
        try
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library) ||
                !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow) || LoadedPath() is not { } path ||
                !TrySymbols(path, "InitWindow", "glfwSetMouseButtonCallback", out var initValue, out var setterValue))
            {
                return (IntPtr.Zero, null);
            }

            return (initWindow - (nint)initValue + (nint)setterValue, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException or DllNotFoundException)
        {
            return (IntPtr.Zero, ex.Message);
        }
    }

    // The file the process loaded raylib from, as the process's own memory map names it.
    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/', StringComparison.Ordinal);
            if (at >= 0 && line.Contains("/libraylib.so", StringComparison.Ordinal))
            {
                return line[at..];
            }
        }

        return null;
    }

    // Reads two symbols' values from a 64-bit little-endian ELF file's symbol table.
    private static bool TrySymbols(string path, string first, string second, out ulong firstValue, out ulong secondValue)
    {
        firstValue = secondValue = 0;
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return false;
        }

        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3A));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        for (var i = 0; i < count; i++)
        {
            var header = elf.AsSpan((int)(sections + ((long)i * entrySize)));
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2)
            {
                continue; // not the symbol table
            }

            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var symbolSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var names = elf.AsSpan((int)(sections + ((long)link * entrySize)));
            var namesOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(names[0x18..]);
            var found = 0;
            for (var s = offset; s + symbolSize <= offset + size && symbolSize >= 24; s += symbolSize)
            {
                var symbol = elf.AsSpan((int)s, (int)symbolSize);
                var name = NameAt(elf, namesOffset + BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0)
                {
                    continue;
                }

                if (name == first)
                {
                    firstValue = value;
                    found |= 1;
                }
                else if (name == second)
                {
                    secondValue = value;
                    found |= 2;
                }
            }

            return found == 3;
        }

        return false;
    }

    private static string NameAt(byte[] elf, long at)
    {
        var end = Array.IndexOf(elf, (byte)0, (int)at);
        return end < 0 ? string.Empty : System.Text.Encoding.ASCII.GetString(elf, (int)at, end - (int)at);
    }
}
