using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The window's own mouse-button and wheel events. Raylib keeps only the button state of the last event poll, so a
/// press and release that arrive within one frame (a touchpad tap, an emulated button) leave no trace in it; and it
/// keeps only the last wheel event of a poll, so several notches turned within one frame count as one. Raylib does
/// not export GLFW, but its shared library keeps its full symbol table: the GLFW calls that set the window's button
/// and scroll callbacks are found there, placed relative to an exported raylib function, and callbacks are chained
/// in front of raylib's own, which still run first and keep raylib's state as it was.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const string Anchor = "GetWindowHandle";
    private const string Check = "PollInputEvents";
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string SetScrollCallback = "glfwSetScrollCallback";

    private static readonly bool[] Pressed = new bool[3];
    // the library and its symbol table do not change within a process: read once, on a worker while the window opens
    private static readonly Lazy<Setters> Found = new(FindSetters);
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_previous;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> s_previousScroll;
    private static double s_scrollX;
    private static double s_scrollY;
    private static bool s_scrollChained;
    private static IntPtr s_window;

    /// <summary>True while the callback is chained onto the open window; it then reports every press.</summary>
    public static bool Installed => s_window != IntPtr.Zero && s_window == (IntPtr)Raylib_cs.Raylib.GetWindowHandle();

    /// <summary>Why the callback could not be chained, when it could not.</summary>
    public static string? Failure { get; private set; }

    /// <summary>Chains the callback onto the open window, once per window; false (with <see cref="Failure"/>) when
    /// raylib's library does not allow it, and the window's button state alone is read.</summary>
    public static bool Install()
    {
        if (Installed)
        {
            return true;
        }

        s_window = IntPtr.Zero;
        try
        {
            Failure = TryInstall();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException
                                      or DllNotFoundException or EntryPointNotFoundException)
        {
            Failure = e.Message;
        }

        return Failure is null;
    }

    /// <summary>
    /// Finds the GLFW setters in raylib's library file ahead of <see cref="Install"/>, which then only chains them;
    /// needs no window and may run on any thread. What it cannot find, Install reports.
    /// </summary>
    public static void Prepare()
    {
        try
        {
            _ = Found.Value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException
                                      or DllNotFoundException or EntryPointNotFoundException)
        {
            // Install meets the same exception and reports it
        }
    }

    /// <summary>Whether <paramref name="button"/> (0 left, 1 right, 2 middle) went down since the last call;
    /// clears the mark.</summary>
    public static bool TakePressed(int button)
    {
        if ((uint)button >= (uint)Pressed.Length)
        {
            return false;
        }

        var pressed = Pressed[button];
        Pressed[button] = false;
        return pressed;
    }

    /// <summary>The wheel turned since the last call, every event of it summed (notches; y up is positive), or
    /// null when the scroll callback is not chained and raylib's own reading must do; clears the sum.</summary>
    public static System.Numerics.Vector2? TakeScroll()
    {
        if (!s_scrollChained || !Installed)
        {
            return null;
        }

        var sum = new System.Numerics.Vector2((float)s_scrollX, (float)s_scrollY);
        s_scrollX = 0;
        s_scrollY = 0;
        return sum;
    }

    private static string? TryInstall()
    {
        var found = Found.Value;
        if (found.Failure is { } failure)
        {
            return failure;
        }

        var window = Raylib_cs.Raylib.GetWindowHandle();
        if (window == null)
        {
            return "no window is open";
        }

        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found.Button;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnMouseButton;
        s_previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set((IntPtr)window, (IntPtr)ours);
        s_window = (IntPtr)window;
        Array.Clear(Pressed);
        (s_scrollX, s_scrollY, s_scrollChained) = (0, 0, false);
        if (found.Scroll != IntPtr.Zero)
        {
            var setScroll = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found.Scroll;
            delegate* unmanaged[Cdecl]<IntPtr, double, double, void> oursScroll = &OnScroll;
            s_previousScroll = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setScroll((IntPtr)window, (IntPtr)oursScroll);
            s_scrollChained = true;
        }

        return null;
    }

    private static Setters FindSetters()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new Setters("the library's symbol table is read only on Linux");
        }

        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, Anchor, out var anchor)
            || !NativeLibrary.TryGetExport(library, Check, out var check))
        {
            return new Setters("raylib's library or its exports were not found");
        }

        if (MappedFile(anchor) is not { } path)
        {
            return new Setters("raylib's library file was not found among the process's mappings");
        }

        var symbols = ElfSymbols.Read(File.ReadAllBytes(path), [Anchor, Check, SetCallback, SetScrollCallback]);
        if (!symbols.TryGetValue(Anchor, out var anchorValue) || !symbols.TryGetValue(Check, out var checkValue)
            || !symbols.TryGetValue(SetCallback, out var setValue))
        {
            return new Setters("raylib's library keeps no symbol for " + SetCallback);
        }

        var loadBase = (nint)anchor - (nint)anchorValue;
        if (loadBase + (nint)checkValue != (nint)check)
        {
            return new Setters("raylib's symbol table does not match its loaded library");
        }

        return new Setters(null, loadBase + (nint)setValue,
            symbols.TryGetValue(SetScrollCallback, out var setScrollValue) ? loadBase + (nint)setScrollValue : IntPtr.Zero);
    }

    /// <summary>The setters' addresses in this process (scroll zero when the library has none), or why not.</summary>
    private sealed record Setters(string? Failure, IntPtr Button = default, IntPtr Scroll = default);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        if (s_previousScroll != null)
        {
            s_previousScroll(window, x, y);
        }

        s_scrollX += x;
        s_scrollY += y;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (s_previous != null)
        {
            s_previous(window, button, action, mods);
        }

        // GLFW's press is 1; its button numbers are raylib's
        if (action == 1 && (uint)button < (uint)Pressed.Length)
        {
            Pressed[button] = true;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? MappedFile(IntPtr address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || parts[0].Split('-') is not [var from, var to])
            {
                continue;
            }

            if (ulong.TryParse(from, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                && ulong.TryParse(to, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
                && at >= start && at < end)
            {
                var path = parts[5].Trim();
                return path.StartsWith('/') && File.Exists(path) ? path : null;
            }
        }

        return null;
    }
}

/// <summary>Function symbols of a 64-bit little-endian ELF file, from its full symbol table (not only the exports).</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>The values of those <paramref name="names"/> that the file's symbol table holds as functions.</summary>
    /// <exception cref="BadImageFormatException">The bytes are not a 64-bit little-endian ELF file.</exception>
    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
        {
            throw new BadImageFormatException("not a 64-bit little-endian ELF file");
        }

        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (var i = 0; i < count; i++)
        {
            var header = Slice(elf, sections + ((long)i * entrySize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }

            var table = Slice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]),
                (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringsHeader = Slice(elf, sections + ((long)link * entrySize), 64);
            var strings = Slice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]),
                (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            for (var s = 0; s + 24 <= table.Length; s += 24)
            {
                var symbol = table.Slice(s, 24);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if ((symbol[4] & 0xF) != FunctionType || value == 0)
                {
                    continue;
                }

                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length)
                {
                    continue;
                }

                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (names.Contains(name))
                {
                    found[name] = value;
                }
            }
        }

        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> elf, long offset, long length)
    {
        if (offset < 0 || length < 0 || offset > elf.Length || length > elf.Length - offset)
        {
            throw new BadImageFormatException("an ELF section lies outside the file");
        }

        return elf.Slice((int)offset, (int)length);
    }
}
