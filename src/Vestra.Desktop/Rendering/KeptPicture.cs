using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vestra.Desktop.Rendering;

/// <summary>
/// The picture the renderer keeps between frames: a framebuffer with one colour texture of the
/// window's size, painted in window pixels and copied whole to the window's back buffer each frame
/// it is shown.
///
/// It is laid out the way a window's pixels are (the top row first, and where the driver allows
/// it blue-green-red-alpha in memory, the byte order of an X window's visual), so that the copy to the
/// window needs no flip and no conversion: a software driver (Mesa's llvmpipe) then copies the
/// rows as memory instead of drawing a textured rectangle over the window on all its threads,
/// which cost more CPU than the rest of a still frame. A GPU copies either way at no cost worth
/// naming. The top-row-first order comes from the projection (y grows upwards in the framebuffer's
/// rows, so the top of the window lands in row 0), the scissor taken as is, and the copy's
/// source rectangle turned over. Where the texture's storage cannot be chosen (raylib exports no
/// GL entry point), it is stored in RGBA order: the same copy then converts every pixel (the
/// driver's slower path); the picture is the same.
/// </summary>
internal sealed unsafe class KeptPicture : IDisposable
{
    private const uint Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const uint Bgra = 0x80E1;
    private const uint UnsignedByte = 0x1401;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    private uint _framebuffer;
    private uint _texture;

    private KeptPicture(uint framebuffer, uint texture, int width, int height, bool windowByteOrder)
    {
        _framebuffer = framebuffer;
        _texture = texture;
        Width = width;
        Height = height;
        WindowByteOrder = windowByteOrder;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The texture's storage was asked for in blue-green-red-alpha order (for diagnostics).</summary>
    public bool WindowByteOrder { get; }

    /// <summary>
    /// Makes a picture of <paramref name="width"/> × <paramref name="height"/> pixels (call with the
    /// window's GL context current); null when the driver gives no complete framebuffer.
    /// <paramref name="texImage"/> is GL's glTexImage2D where it could be found (<see cref="FindTexImage"/>).
    /// </summary>
    public static KeptPicture? Create(int width, int height, nint texImage)
    {
        if (width <= 0 || height <= 0) return null;
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return null;
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var windowOrder = false;
        if (texture != 0 && texImage != 0)
        {
            // The same texture with its storage given again in blue-green-red order: an unsized
            // internal format lets the driver keep it as it comes, in the window's order.
            Rlgl.EnableTexture(texture);
            ((delegate* unmanaged[Stdcall]<uint, int, int, int, int, int, uint, uint, void*, void>)texImage)(
                Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
            Rlgl.DisableTexture();
            windowOrder = true;
        }
        if (texture != 0)
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            if (texture != 0) Rlgl.UnloadTexture(texture);
            Rlgl.UnloadFramebuffer(framebuffer);
            return null;
        }
        return new KeptPicture(framebuffer, texture, width, height, windowOrder);
    }

    /// <summary>raylib's own glTexImage2D (its GL loader's pointer, exported by its library), or 0.</summary>
    public static nint FindTexImage()
    {
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var raylib)) return 0;
        return NativeLibrary.TryGetExport(raylib, "glad_glTexImage2D", out var slot) ? *(nint*)slot : 0;
    }

    /// <summary>Starts painting into the picture: its framebuffer, and a projection that puts the window's top row in the picture's first row.</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(new RenderTexture2D
        {
            Id = _framebuffer,
            Texture = new Texture2D { Id = _texture, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        });
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, 0, Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Limits painting to a rectangle of window pixels (top-left origin, as the picture's rows run).</summary>
    public static void Scissor(PixelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X, r.Y, r.W, r.H);
    }

    /// <summary>Ends painting into the picture (the scissor off, the window's framebuffer bound again).</summary>
    public static void End()
    {
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Copies the picture to the window's back buffer, one to one (its first row at the window's top).</summary>
    public void CopyToWindow()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        NativeRlgl.rlBlitFramebuffer(0, Height, Width, 0, 0, 0, Width, Height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    public void Dispose()
    {
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        _texture = 0;
        _framebuffer = 0;
    }

    /// <summary>rlgl's blit, whose binding takes no arguments although the function has nine (the source's and destination's corners, the mask).</summary>
    private static class NativeRlgl
    {
        [DllImport(Raylib.NativeLibName)]
        public static extern void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
    }
}
