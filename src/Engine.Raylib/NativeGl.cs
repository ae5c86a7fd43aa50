using System.Runtime.InteropServices;

namespace Engine.Render;

/// <summary>
/// The few OpenGL entry points the drawing layer needs beyond rlgl (stencil state, a texture's channel mapping and
/// row alignment, and fences that tell when the driver has drawn what it was given), read from the system's GL
/// library in the window's context.
/// </summary>
internal sealed unsafe class NativeGl
{
    public const uint StencilTest = 0x0B90;
    public const uint StencilBufferBit = 0x00000400;
    public const uint Equal = 0x0202;
    public const uint Keep = 0x1E00;
    public const uint Increment = 0x1E02;
    public const uint Decrement = 0x1E03;
    private const uint Texture2D = 0x0DE1;
    private const uint UnpackAlignment = 0x0CF5;
    private const uint TextureSwizzleR = 0x8E42;
    private const uint TextureSwizzleG = 0x8E43;
    private const uint TextureSwizzleB = 0x8E44;
    private const uint TextureSwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;
    private const uint SyncGpuCommandsComplete = 0x9117;
    private const uint TimeoutExpired = 0x911B;

    private readonly delegate* unmanaged<uint, void> enable;
    private readonly delegate* unmanaged<uint, void> disable;
    private readonly delegate* unmanaged<uint, int, uint, void> stencilFunc;
    private readonly delegate* unmanaged<uint, uint, uint, void> stencilOp;
    private readonly delegate* unmanaged<uint, void> stencilMask;
    private readonly delegate* unmanaged<int, void> clearStencil;
    private readonly delegate* unmanaged<uint, void> clear;
    private readonly delegate* unmanaged<uint, uint, void> bindTexture;
    private readonly delegate* unmanaged<uint, uint, int, void> texParameter;
    private readonly delegate* unmanaged<uint, int, void> pixelStore;
    private readonly delegate* unmanaged<void> flush;
    // GL 3.2 sync objects; a library that does not export them (Windows' opengl32 holds only GL 1.1) leaves them 0
    private readonly delegate* unmanaged<uint, uint, nint> fenceSync;
    private readonly delegate* unmanaged<nint, uint, ulong, uint> clientWaitSync;
    private readonly delegate* unmanaged<nint, void> deleteSync;

    private NativeGl(IntPtr library)
    {
        enable = (delegate* unmanaged<uint, void>)Export(library, "glEnable");
        disable = (delegate* unmanaged<uint, void>)Export(library, "glDisable");
        stencilFunc = (delegate* unmanaged<uint, int, uint, void>)Export(library, "glStencilFunc");
        stencilOp = (delegate* unmanaged<uint, uint, uint, void>)Export(library, "glStencilOp");
        stencilMask = (delegate* unmanaged<uint, void>)Export(library, "glStencilMask");
        clearStencil = (delegate* unmanaged<int, void>)Export(library, "glClearStencil");
        clear = (delegate* unmanaged<uint, void>)Export(library, "glClear");
        bindTexture = (delegate* unmanaged<uint, uint, void>)Export(library, "glBindTexture");
        texParameter = (delegate* unmanaged<uint, uint, int, void>)Export(library, "glTexParameteri");
        pixelStore = (delegate* unmanaged<uint, int, void>)Export(library, "glPixelStorei");
        flush = (delegate* unmanaged<void>)Export(library, "glFlush");
        nint fence = OptionalExport(library, "glFenceSync");
        nint wait = OptionalExport(library, "glClientWaitSync");
        nint delete = OptionalExport(library, "glDeleteSync");
        if (fence == 0 || wait == 0 || delete == 0) return;
        fenceSync = (delegate* unmanaged<uint, uint, nint>)fence;
        clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)wait;
        deleteSync = (delegate* unmanaged<nint, void>)delete;
    }

    /// <summary>True when the library can tell when the driver has drawn what it was given (<see cref="Submit"/>).</summary>
    public bool HasFences => fenceSync != null;

    /// <summary>Binds the system GL library; fails naming the libraries tried.</summary>
    public static NativeGl Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out var handle)) return new NativeGl(handle);
        throw new DllNotFoundException($"no OpenGL library found (tried {string.Join(", ", names)}); install the system's GL driver (on Debian: libgl1)");
    }

    public void Enable(uint capability) => enable(capability);

    public void Disable(uint capability) => disable(capability);

    public void StencilFunc(uint function, int reference, uint mask) => stencilFunc(function, reference, mask);

    public void StencilOp(uint stencilFail, uint depthFail, uint pass) => stencilOp(stencilFail, depthFail, pass);

    public void StencilMask(uint mask) => stencilMask(mask);

    /// <summary>Sets every stencil value of the window to zero.</summary>
    public void ClearStencilBuffer()
    {
        stencilMask(0xFF);
        clearStencil(0);
        clear(StencilBufferBit);
    }

    /// <summary>
    /// Makes a one-channel texture read as white with that channel as alpha, so shaders that take coverage from
    /// alpha read it as they read an RGBA picture.
    /// </summary>
    public void ReadRedAsAlpha(uint texture)
    {
        bindTexture(Texture2D, texture);
        texParameter(Texture2D, TextureSwizzleR, One);
        texParameter(Texture2D, TextureSwizzleG, One);
        texParameter(Texture2D, TextureSwizzleB, One);
        texParameter(Texture2D, TextureSwizzleA, Red);
        bindTexture(Texture2D, 0);
    }

    /// <summary>Pixel rows handed to GL are packed: a one-byte-per-pixel row of any width starts at the next byte.</summary>
    public void UnpackPackedRows() => pixelStore(UnpackAlignment, 1);

    /// <summary>
    /// Hands the commands given so far to the driver, which draws them while the caller goes on; the fence returned
    /// tells when it is done (<see cref="IsDone"/>). 0 when the driver made no fence: the commands are handed over all
    /// the same.
    /// </summary>
    public nint Submit()
    {
        nint fence = fenceSync != null ? fenceSync(SyncGpuCommandsComplete, 0) : 0;
        flush();
        return fence;
    }

    /// <summary>
    /// True once the driver has carried out every command given before the fence; it does not wait. A fence the
    /// driver cannot answer for (the wait failed) counts as done, so nobody waits on it for ever.
    /// </summary>
    public bool IsDone(nint fence) => fence == 0 || clientWaitSync(fence, 0, 0) != TimeoutExpired;

    public void DeleteFence(nint fence)
    {
        if (fence != 0) deleteSync(fence);
    }

    private static IntPtr OptionalExport(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var address) ? address : 0;

    private static IntPtr Export(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var address) ? address
            : throw new EntryPointNotFoundException($"the OpenGL library has no {name}");
}
