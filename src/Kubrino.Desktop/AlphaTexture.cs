using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;

namespace Kubrino.Desktop;

/// <summary>
/// A mipmapped texture of one alpha channel, sampled as (1, 1, 1, alpha): what raylib's grey-alpha
/// font atlas holds, in half its bytes. raylib has no such format, so the texture is made with a
/// few OpenGL 1.1 calls of the system's GL library, with its filter and level count set before the
/// levels go up (the driver then makes its storage once). Where any of that is not to be had, the
/// atlas goes back to grey-alpha and is loaded by raylib as before: the same texture either way.
/// </summary>
internal static unsafe class AlphaTexture
{
    private const int Target = 0x0DE1, UnpackAlignment = 0x0CF5;
    private const int MagFilter = 0x2800, MinFilter = 0x2801, WrapS = 0x2802, WrapT = 0x2803;
    private const int Linear = 0x2601, LinearMipmapLinear = 0x2703, Repeat = 0x2901, MaxLevel = 0x813D;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903, R8 = 0x8229, UnsignedByte = 0x1401;

    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> genTextures;
        public delegate* unmanaged<int, uint*, void> deleteTextures;
        public delegate* unmanaged<int, uint, void> bindTexture;
        public delegate* unmanaged<int, int, void> pixelStorei;
        public delegate* unmanaged<int, int, int, void> texParameteri;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;
        public delegate* unmanaged<int> getError;
    }

    private static Gl? _gl;
    private static bool _looked;

    private static Gl? Functions()
    {
        if (_looked) return _gl;
        _looked = true;
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        IntPtr F(string name) => NativeLibrary.TryGetExport(handle, name, out var f) ? f : IntPtr.Zero;
        var gl = new Gl
        {
            genTextures = (delegate* unmanaged<int, uint*, void>)F("glGenTextures"),
            deleteTextures = (delegate* unmanaged<int, uint*, void>)F("glDeleteTextures"),
            bindTexture = (delegate* unmanaged<int, uint, void>)F("glBindTexture"),
            pixelStorei = (delegate* unmanaged<int, int, void>)F("glPixelStorei"),
            texParameteri = (delegate* unmanaged<int, int, int, void>)F("glTexParameteri"),
            texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)F("glTexImage2D"),
            getError = (delegate* unmanaged<int>)F("glGetError"),
        };
        bool complete = gl.genTextures != null && gl.deleteTextures != null && gl.bindTexture != null && gl.pixelStorei != null
            && gl.texParameteri != null && gl.texImage2D != null && gl.getError != null;
        return _gl = complete ? gl : null;
    }

    /// <summary>
    /// The texture of <paramref name="atlas"/>, a one-channel image with its mip chain as the font
    /// cache makes it; the image stays the caller's to unload (it may have been turned back into
    /// grey-alpha on the way).
    /// </summary>
    public static Texture2D Load(ref Image atlas)
    {
        if (Functions() is { } gl && Upload(gl, atlas) is { Id: not 0 } texture) return texture;
        ToGrayAlpha(ref atlas);
        return atlas.Format == PixelFormat.UncompressedGrayAlpha ? Raylib.LoadTextureFromImage(atlas) : default;
    }

    private static Texture2D? Upload(Gl gl, Image atlas)
    {
        // Errors left by earlier calls are not this texture's.
        for (int i = 0; i < 8 && gl.getError() != 0; i++) { }
        uint id = 0;
        gl.genTextures(1, &id);
        if (id == 0) return null;
        gl.bindTexture(Target, id);
        // As raylib leaves it after each texture it loads.
        gl.pixelStorei(UnpackAlignment, 1);
        gl.texParameteri(Target, MaxLevel, atlas.Mipmaps - 1);
        gl.texParameteri(Target, MinFilter, LinearMipmapLinear);
        gl.texParameteri(Target, MagFilter, Linear);
        gl.texParameteri(Target, WrapS, Repeat);
        gl.texParameteri(Target, WrapT, Repeat);
        gl.texParameteri(Target, SwizzleR, One);
        gl.texParameteri(Target, SwizzleG, One);
        gl.texParameteri(Target, SwizzleB, One);
        gl.texParameteri(Target, SwizzleA, Red);
        var level = (byte*)atlas.Data;
        for (int l = 0, w = atlas.Width, h = atlas.Height; l < atlas.Mipmaps; l++)
        {
            gl.texImage2D(Target, l, R8, w, h, 0, Red, UnsignedByte, level);
            level += w * h;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        gl.bindTexture(Target, 0);
        if (gl.getError() != 0)
        {
            gl.deleteTextures(1, &id);
            return null;
        }
        return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Mipmaps, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Back to raylib's grey-alpha layout: grey 255, the alpha as it is, level by level.</summary>
    private static void ToGrayAlpha(ref Image atlas)
    {
        int count = 0;
        for (int l = 0, w = atlas.Width, h = atlas.Height; l < atlas.Mipmaps; l++)
        {
            count += w * h;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        var alpha = (byte*)atlas.Data;
        var grayAlpha = (byte*)Raylib.MemAlloc((uint)(count * 2));
        if (grayAlpha is null) return;
        for (int i = 0; i < count; i++)
        {
            grayAlpha[i * 2] = 255;
            grayAlpha[i * 2 + 1] = alpha[i];
        }
        Raylib.MemFree(atlas.Data);
        atlas.Data = grayAlpha;
        atlas.Format = PixelFormat.UncompressedGrayAlpha;
    }
}
