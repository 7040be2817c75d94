/*
 * Binds stencil functions straight to the native library, with the constants they take as
 * arguments.
 */
using System.Runtime.InteropServices;

namespace Peekhaven.Engine.Rendering;

/// <summary>The few GL 1.0 stencil calls raylib does not wrap; libGL exports them for the current context.</summary>
internal static class GlStencil
{
    public const uint StencilTest = 0x0B90;
    public const uint StencilBufferBit = 0x00000400;
    public const uint Keep = 0x1E00;
    /// <summary>
    /// GL clamps Incr at the largest stencil value and Decr at zero instead of wrapping.
    /// </summary>
    public const uint Incr = 0x1E02;
    public const uint Decr = 0x1E03;
    public const uint Equal = 0x0202;
    /// <summary>
    /// Names a value to query, unlike StencilBufferBit, which is a mask bit for Clear.
    /// </summary>
    public const uint StencilBits = 0x0D57;

    private const string Lib = "libGL.so.1";

    [DllImport(Lib, EntryPoint = "glEnable")]
    public static extern void Enable(uint cap);

    [DllImport(Lib, EntryPoint = "glDisable")]
    public static extern void Disable(uint cap);

    [DllImport(Lib, EntryPoint = "glStencilFunc")]
    public static extern void StencilFunc(uint func, int reference, uint mask);

    /// <summary>
    /// The zpass action also applies when the depth test is off.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glStencilOp")]
    public static extern void StencilOp(uint fail, uint zfail, uint zpass);

    /// <summary>
    /// The mask also limits Clear: bits that are 0 here keep their stored values.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glStencilMask")]
    public static extern void StencilMask(uint mask);

    [DllImport(Lib, EntryPoint = "glClearStencil")]
    public static extern void ClearStencil(int s);

    [DllImport(Lib, EntryPoint = "glClear")]
    public static extern void Clear(uint mask);
}
