using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// Right after the window opens, while the first screen's art is still being rasterised: uploads a tiny
/// picture with its smaller levels the way the art's are uploaded, and draws invisible quads of the kinds the
/// game draws (mipmapped art, glyphs, plain fills) into the canvas picture. A software driver compiles its
/// code for each on first use, which the first frame would otherwise wait for.
/// </summary>
internal static unsafe class PipelineWarmUp
{
    public static void Draw(RenderTexture2D canvas, Font glyphs)
    {
        // a picture of sides that are not powers of two, as art mostly is, with its smaller level (3 x 3 and
        // 1 x 1), uploaded in one as the art's are
        const int bytes = (3 * 3 + 1) * 4;
        byte* pixels = stackalloc byte[bytes];
        new Span<byte>(pixels, bytes).Clear();
        var art = Raylib.LoadTextureFromImage(new Image
        {
            Data = pixels,
            Width = 3,
            Height = 3,
            Mipmaps = 2,
            Format = PixelFormat.UncompressedR8G8B8A8,
        });
        Raylib.SetTextureFilter(art, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(art, TextureWrap.Clamp);
        var none = new Color(0, 0, 0, 0);
        Raylib.BeginTextureMode(canvas);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(art, new Rectangle(0, 0, 3, 3), new Rectangle(0, 0, 2, 2), default, 0, none);
        Raylib.DrawTexturePro(glyphs.Texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 2, 2), default, 0, none);
        Raylib.DrawRectangle(0, 0, 2, 2, none);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.UnloadTexture(art);
    }
}
