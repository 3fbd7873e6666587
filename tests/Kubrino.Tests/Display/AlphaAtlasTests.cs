/*
 * Checks the font atlas conversion on small synthetic images held in Raylib's unmanaged memory.
 * GrayAlpha builds a two-byte-per-texel image and Copy duplicates it, so that ToAlphaMipmaps and
 * AddBoxMipmaps can each rework their own buffer from the same start. The results are then
 * compared texel by texel through raw pointers. Each test frees its images in a finally.
 */
using Kubrino.Desktop;
using Raylib_cs;

namespace Kubrino.Tests.Display;

/// <summary>
/// The fonts' atlas kept as its alpha alone holds, level by level, exactly the alpha of the
/// grey-alpha atlas and mip chain it replaces (so text samples the same values), and an atlas
/// whose grey is not all white is left grey-alpha.
/// </summary>
public sealed unsafe class AlphaAtlasTests
{
    private static Image GrayAlpha(int w, int h, Func<int, byte> gray, int seed)
    {
        // Seeded, so a failing texel comes up again on the next run.
        var random = new Random(seed);
        var data = (byte*)Raylib.MemAlloc((uint)(w * h * 2));
        for (int i = 0; i < w * h; i++)
        {
            data[i * 2] = gray(i);
            // Glyph-like alpha: mostly empty, with solid runs and soft edges.
            data[i * 2 + 1] = (byte)(random.Next(4) switch { 0 => 255, 1 => random.Next(256), _ => 0 });
        }
        return new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private static Image Copy(Image image)
    {
        var data = (byte*)Raylib.MemAlloc((uint)(image.Width * image.Height * 2));
        Buffer.MemoryCopy(image.Data, data, image.Width * image.Height * 2, image.Width * image.Height * 2);
        // The record copy alone would share the pixel pointer; the new buffer lets both images be
        // converted and freed separately.
        return image with { Data = data };
    }

    [Theory]
    [InlineData(64, 32)]
    [InlineData(16, 16)]
    [InlineData(1, 8)]
    public void The_alpha_chain_is_the_grey_alpha_chains_alpha_at_every_level(int w, int h)
    {
        var alpha = GrayAlpha(w, h, _ => 255, seed: w * 31 + h);
        var grayAlpha = Copy(alpha);
        try
        {
            Assert.True(UiFontCache.ToAlphaMipmaps(ref alpha));
            UiFontCache.AddBoxMipmaps(ref grayAlpha);

            Assert.Equal(PixelFormat.UncompressedGrayscale, alpha.Format);
            Assert.Equal(grayAlpha.Mipmaps, alpha.Mipmaps);
            // A 64x32 atlas is halved down to 1x1 in 1 + log2(64) = 7 levels.
            Assert.Equal(1 + (int)Math.Log2(Math.Max(w, h)), alpha.Mipmaps);
            int texels = 0;
            // Sides stop at 1 while the other goes on halving: 1x8 gives 8 + 4 + 2 + 1 = 15
            // texels, stored one level after another.
            for (int l = 0, lw = w, lh = h; l < alpha.Mipmaps; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) texels += lw * lh;
            var a = (byte*)alpha.Data;
            var ga = (byte*)grayAlpha.Data;
            for (int i = 0; i < texels; i++)
            {
                Assert.Equal(255, ga[i * 2]);
                Assert.True(ga[i * 2 + 1] == a[i], $"texel {i} of the chain: alpha {a[i]}, grey-alpha's {ga[i * 2 + 1]}");
            }
        }
        finally
        {
            // Frees whatever buffer the image holds by now, as the conversions take it by ref.
            Raylib.MemFree(alpha.Data);
            Raylib.MemFree(grayAlpha.Data);
        }
    }

    [Fact]
    public void An_atlas_with_grey_that_is_not_white_or_not_a_power_of_two_stays_grey_alpha()
    {
        // A single texel one step below white is enough to refuse the conversion.
        var tinted = GrayAlpha(16, 16, i => i == 77 ? (byte)254 : (byte)255, seed: 1);
        // All white, so only the width of 12 can be the reason for refusal.
        var odd = GrayAlpha(12, 16, _ => 255, seed: 2);
        try
        {
            var before = tinted.Data;
            Assert.False(UiFontCache.ToAlphaMipmaps(ref tinted));
            Assert.False(UiFontCache.ToAlphaMipmaps(ref odd));
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, tinted.Format);
            Assert.Equal(1, tinted.Mipmaps);
            // A refusal must leave the caller's buffer in place, not merely an equal one.
            Assert.True(before == tinted.Data);
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, odd.Format);
        }
        finally
        {
            Raylib.MemFree(tinted.Data);
            Raylib.MemFree(odd.Data);
        }
    }
}
