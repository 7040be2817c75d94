using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Peekhaven.Engine.Rendering;
using Raylib_cs;

namespace Peekhaven.Engine.Input;

/// <summary>
/// Catches every mouse button, key, cursor and wheel event of the raylib window as the window system
/// delivers it. raylib only keeps a current and a previous state per frame, so a press and release that
/// arrive in the same poll (a quick click, a touchpad tap) leave no trace there. We put our own window
/// callbacks in front of raylib's and call raylib's from ours, so raylib's state keeps working.
/// <para>
/// The window library is linked into libraylib.so with its symbols hidden, so they are not exported; the
/// library's ELF symbol table still lists them. We find them there and place them relative to an exported
/// raylib function whose address we know, checking a second one. If anything does not add up the hook stays
/// off and input falls back to per-frame states.
/// </para>
/// Everything runs on the main thread: callbacks fire inside raylib's event poll at the end of a frame and
/// the source drains them at the start of the next one. Events go into a preallocated buffer.
/// </summary>
internal static unsafe class WindowEventHook
{
    private const int Capacity = 128;
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;

    private static readonly Raw[] Pending = new Raw[Capacity];
    private static int _count;
    private static Vector2 _cursor;
    private static Vector2 _wheel;
    private static int _drainedFrame;

    private static bool _resolved;
    private static IntPtr _getCurrentContext;
    private static IntPtr _setMouseButton;
    private static IntPtr _setKey;
    private static IntPtr _setCursorPos;
    private static IntPtr _setScroll;

    private static IntPtr _window;
    private static IntPtr _nextMouseButton;
    private static IntPtr _nextKey;
    private static IntPtr _nextCursorPos;
    private static IntPtr _nextScroll;

    /// <summary>Why the hook could not be installed, once it was tried and failed.</summary>
    public static string? problem { get; private set; }

    /// <summary>True while our callbacks sit on the current raylib window.</summary>
    public static bool installed => _window != IntPtr.Zero && _window == CurrentWindow();

    /// <summary>Puts our callbacks on the current window (again, if the window changed); false if not possible.</summary>
    public static bool EnsureInstalled()
    {
        if (!_resolved)
        {
            _resolved = true;
            problem = Resolve();
            if (problem != null)
            {
                Log.Warning("Input: window events are read per frame only (" + problem + "); a very quick click may be missed");
            }
        }

        if (problem != null)
        {
            return false;
        }

        var window = CurrentWindow();
        if (window == IntPtr.Zero)
        {
            return false;
        }

        if (window == _window)
        {
            return true;
        }

        _window = window;
        _count = 0;
        _wheel = Vector2.Zero;
        _cursor = Raylib.GetMousePosition();
        _drainedFrame = Time.frameCount;
        _nextMouseButton = Set(_setMouseButton, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnMouseButton);
        _nextKey = Set(_setKey, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, int, void>)&OnKey);
        _nextCursorPos = Set(_setCursorPos, (IntPtr)(delegate* unmanaged<IntPtr, double, double, void>)&OnCursorPos);
        _nextScroll = Set(_setScroll, (IntPtr)(delegate* unmanaged<IntPtr, double, double, void>)&OnScroll);
        return true;
    }

    /// <summary>The window is about to close; a later window, even at the same address, gets hooked afresh.</summary>
    public static void Forget()
    {
        _window = IntPtr.Zero;
        _count = 0;
        _wheel = Vector2.Zero;
    }

    /// <summary>
    /// Hands the events since the last frame to <paramref name="frame"/> in order and returns the wheel
    /// turned meanwhile. Events that piled up while another source was reading input are dropped.
    /// </summary>
    public static Vector2 Drain(InputFrame frame, ReadOnlySpan<KeyCode> keyOf)
    {
        var frameNow = Time.frameCount;
        var fresh = frameNow == _drainedFrame + 1 || frameNow == _drainedFrame;
        _drainedFrame = frameNow;
        var wheel = fresh ? _wheel : Vector2.Zero;
        if (fresh)
        {
            for (var i = 0; i < _count; i++)
            {
                ref readonly var e = ref Pending[i];
                var at = Screen.FromWindowPoint(e.position);
                if (e.isKey)
                {
                    var key = (uint)e.code < (uint)keyOf.Length ? keyOf[e.code] : KeyCode.None;
                    frame.AddKeyEvent(key, e.down);
                }
                else if (e.code <= (int)PointerButton.Middle)
                {
                    frame.AddButtonEvent((PointerButton)e.code, e.down, at);
                }
            }
        }

        _count = 0;
        _wheel = Vector2.Zero;
        return wheel;
    }

    private static IntPtr CurrentWindow() =>
        _getCurrentContext == IntPtr.Zero ? IntPtr.Zero : ((delegate* unmanaged<IntPtr>)_getCurrentContext)();

    private static IntPtr Set(IntPtr setter, IntPtr callback) =>
        ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setter)(_window, callback);

    private static void Push(bool isKey, int code, bool down)
    {
        if (_count < Capacity)
        {
            Pending[_count++] = new Raw { isKey = isKey, code = code, down = down, position = _cursor };
        }
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (window == _window && button >= 0 && (action == GlfwPress || action == GlfwRelease))
        {
            Push(false, button, action == GlfwPress);
        }

        if (_nextMouseButton != IntPtr.Zero)
        {
            ((delegate* unmanaged<IntPtr, int, int, int, void>)_nextMouseButton)(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // Repeats are not transitions.
        if (window == _window && key >= 0 && (action == GlfwPress || action == GlfwRelease))
        {
            Push(true, key, action == GlfwPress);
        }

        if (_nextKey != IntPtr.Zero)
        {
            ((delegate* unmanaged<IntPtr, int, int, int, int, void>)_nextKey)(window, key, scancode, action, mods);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnCursorPos(IntPtr window, double x, double y)
    {
        if (window == _window)
        {
            _cursor = new Vector2((float)x, (float)y);
        }

        if (_nextCursorPos != IntPtr.Zero)
        {
            ((delegate* unmanaged<IntPtr, double, double, void>)_nextCursorPos)(window, x, y);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(IntPtr window, double dx, double dy)
    {
        // Summed: several notches can arrive in one poll.
        if (window == _window)
        {
            _wheel += new Vector2((float)dx, (float)dy);
        }

        if (_nextScroll != IntPtr.Zero)
        {
            ((delegate* unmanaged<IntPtr, double, double, void>)_nextScroll)(window, dx, dy);
        }
    }

    private static string? Resolve()
    {
        try
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            {
                return "only looked up on 64-bit Linux";
            }

            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(lib, "InitWindow");
            var check = NativeLibrary.GetExport(lib, "GetWindowHandle");
            var path = MappedFile(anchor);
            if (path == null)
            {
                return "raylib's file is not in the process map";
            }

            var wanted = new[] { "InitWindow", "GetWindowHandle", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback" };
            var found = ElfFunctions(File.ReadAllBytes(path), wanted);
            foreach (var name in wanted)
            {
                if (!found.ContainsKey(name))
                {
                    return name + " is not in " + Path.GetFileName(path) + "'s symbol table";
                }
            }

            var loadBase = anchor - (nint)found["InitWindow"];
            if ((loadBase & 0xFFF) != 0 || loadBase + (nint)found["GetWindowHandle"] != check)
            {
                return "raylib's symbol table does not match the loaded library";
            }

            _getCurrentContext = loadBase + (nint)found["glfwGetCurrentContext"];
            _setMouseButton = loadBase + (nint)found["glfwSetMouseButtonCallback"];
            _setKey = loadBase + (nint)found["glfwSetKeyCallback"];
            _setCursorPos = loadBase + (nint)found["glfwSetCursorPosCallback"];
            _setScroll = loadBase + (nint)found["glfwSetScrollCallback"];
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or ArgumentOutOfRangeException)
        {
            return e.Message;
        }
    }

    // The file whose mapping holds an address, from /proc/self/maps.
    private static string? MappedFile(IntPtr address)
    {
        var a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            var slash = line.IndexOf('/');
            if (dash < 0 || space < dash || slash < 0)
            {
                continue;
            }

            var from = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var to = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (a >= from && a < to)
            {
                return line[slash..];
            }
        }

        return null;
    }

    /// <summary>Values of the named function symbols in an ELF64 little-endian file's static symbol table.</summary>
    internal static Dictionary<string, ulong> ElfFunctions(byte[] elf, IReadOnlyCollection<string> names)
    {
        var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return result;
        }

        var span = elf.AsSpan();
        var shoff = (int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < shnum; i++)
        {
            var sh = span.Slice(shoff + (i * shentsize), shentsize);
            const uint symtab = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != symtab)
            {
                continue;
            }

            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var entsize = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            var strSh = span.Slice(shoff + (link * shentsize), shentsize);
            var strings = span.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]));
            for (var at = offset; at + entsize <= offset + size; at += entsize)
            {
                var sym = span.Slice(at, entsize);
                const int func = 2;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if ((sym[4] & 0xF) != func || value == 0)
                {
                    continue;
                }

                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                var end = strings[nameAt..].IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(strings.Slice(nameAt, end));
                if (names.Contains(name))
                {
                    result[name] = value;
                }
            }
        }

        return result;
    }

    [StructLayout(LayoutKind.Auto)]
    private struct Raw
    {
        public bool isKey;
        public int code;
        public bool down;
        public Vector2 position;
    }
}
