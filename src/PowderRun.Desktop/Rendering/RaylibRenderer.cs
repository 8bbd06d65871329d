using System.Numerics;
using System.Runtime.CompilerServices;
using PowderRun.Engine;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;
using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// Draws the element tree into the canvas picture with raylib. Every colour is premultiplied by its alpha,
/// matching the premultiplied art and glyph atlases, so edges stay clean when art is scaled.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer
{
    /// <summary>Space between letters, in font units.</summary>
    private const float LetterSpacing = 0f;

    /// <summary>Distance between the baselines of wrapped lines, as a multiple of the font size.</summary>
    private const float LineHeight = 1.2f;

    private const int MaxClipDepth = 32;

    private readonly SpriteTextures _textures;
    private readonly RaylibFonts _fonts;
    private readonly ConditionalWeakTable<Text, TextLayout> _layouts = new();
    private readonly Rectangle[] _clips = new Rectangle[MaxClipDepth];
    private readonly float[] _matrix = new float[16];
    private int _clipDepth;
    private int _clipOverflow;
    private Matrix3x2 _canvasToView = Matrix3x2.Identity;
    private int _viewWidth;
    private int _viewHeight;
    private uint _whiteTexture;

    public RaylibRenderer(SpriteTextures textures, RaylibFonts fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>Starts a frame drawn into a canvas picture of the given letterbox's size.</summary>
    public void Begin(in Letterbox box)
    {
        _canvasToView = box.CanvasToView;
        SpritesDrawn = 0;
        _viewWidth = box.ViewWidth;
        _viewHeight = box.ViewHeight;
        _clipDepth = 0;
        _clipOverflow = 0;
        _whiteTexture = Rlgl.GetTextureIdDefault();
        // mirrored sprites wind the other way round and must not be culled
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _textures.DrawMadeAhead();
    }

    public void End()
    {
        if (_clipDepth > 0)
            Raylib.EndScissorMode();
        _clipDepth = 0;
        Raylib.EndBlendMode();
    }

    public void DrawSprite(Sprite? sprite, in Matrix3x2 world, Vector2 size, Vector2 pivot, Rgba tint)
    {
        if (tint.A <= 0 || size.X == 0 || size.Y == 0)
            return;
        uint texture = _whiteTexture;
        if (sprite is not null)
        {
            if (_textures.Resolve(sprite) is not { } made)
                return;
            texture = made.Texture.Id;
        }

        var m = world * _canvasToView;
        // local corners, y up: the pivot is the fraction of the size left of and below the origin
        float left = -pivot.X * size.X, right = left + size.X;
        float bottom = -pivot.Y * size.Y, top = bottom + size.Y;
        var topLeft = Vector2.Transform(new Vector2(left, top), m);
        var bottomLeft = Vector2.Transform(new Vector2(left, bottom), m);
        var bottomRight = Vector2.Transform(new Vector2(right, bottom), m);
        var topRight = Vector2.Transform(new Vector2(right, top), m);
        // art scrolled out of its view or off the canvas costs nothing to skip
        if (!Visible(topLeft, bottomLeft, bottomRight, topRight))
            return;

        var color = Premultiplied(tint);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        SpritesDrawn++;
    }

    /// <summary>Sprite quads drawn since the last <see cref="Begin"/>.</summary>
    public int SpritesDrawn { get; private set; }

    public void DrawText(Text label, in Matrix3x2 world, Rgba color)
    {
        if (color.A <= 0 || label.FontSize <= 0)
            return;
        // glyphs are laid out y down from the top-left; flip them into the element's y-up space
        var m = new Matrix3x2(1, 0, 0, -1, 0, 0) * world * _canvasToView;
        float pixelsPerUnit = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float pixelSize = label.FontSize * pixelsPerUnit;
        var font = _fonts.Pick(label.Bold, pixelSize);
        if (_fonts.LargeFor(label.Bold, pixelSize) is { } large && CoveredByLarge(label, large))
            font = large.Font;
        var layout = Layout(label, font);
        if (layout.LineCount == 0)
            return;

        // a line too wide for its place is drawn smaller, about the label's origin
        if (label.FitWidth > 0 && Widest(layout) is var widest && widest > label.FitWidth)
            m = Matrix3x2.CreateScale(label.FitWidth / widest) * m;
        else if (label.FitBox && label.Box.Y > 0 && layout.Height > label.Box.Y)
            m = Matrix3x2.CreateScale(label.Box.Y / layout.Height) * m;

        float lineStep = label.FontSize * LineHeight;
        float boxWidth = label.Box.X;
        float blockTop = label.Box.Y > 0 ? -label.Box.Y / 2 + (label.Box.Y - layout.Height) / 2 : -layout.Height / 2;
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < layout.LineCount; i++)
        {
            float x = LineStart(label.Align, boxWidth, layout.LineWidths[i]);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + layout.LineWidths[i]);
        }
        // a little below the last line for letters that hang under it
        float bottom = blockTop + layout.Height + label.FontSize * 0.3f;
        if (!Visible(Vector2.Transform(new Vector2(left, blockTop), m), Vector2.Transform(new Vector2(right, blockTop), m),
                Vector2.Transform(new Vector2(left, bottom), m), Vector2.Transform(new Vector2(right, bottom), m)))
            return;

        LoadMatrix(m);
        Rlgl.PushMatrix();
        fixed (float* matrix = _matrix)
            Rlgl.MultMatrixf(matrix);

        var tint = Premultiplied(color);
        fixed (byte* bytes = layout.Bytes)
        {
            for (int i = 0; i < layout.LineCount; i++)
            {
                var position = new Vector2(LineStart(label.Align, boxWidth, layout.LineWidths[i]), blockTop + i * lineStep);
                Raylib.DrawTextEx(font, (sbyte*)(bytes + layout.LineStarts[i]), position, label.FontSize, LetterSpacing, tint);
            }
        }
        Rlgl.PopMatrix();
    }

    public void PushClip(in Matrix3x2 world, Vector2 size)
    {
        if (_clipDepth == MaxClipDepth)
        {
            _clipOverflow++;
            return;
        }
        var m = world * _canvasToView;
        var a = Vector2.Transform(new Vector2(-size.X / 2, -size.Y / 2), m);
        var b = Vector2.Transform(new Vector2(size.X / 2, size.Y / 2), m);
        var c = Vector2.Transform(new Vector2(-size.X / 2, size.Y / 2), m);
        var d = Vector2.Transform(new Vector2(size.X / 2, -size.Y / 2), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        var outer = _clipDepth > 0 ? _clips[_clipDepth - 1] : new Rectangle(0, 0, _viewWidth, _viewHeight);
        x0 = MathF.Max(x0, outer.X);
        y0 = MathF.Max(y0, outer.Y);
        x1 = MathF.Min(x1, outer.X + outer.Width);
        y1 = MathF.Min(y1, outer.Y + outer.Height);
        var clip = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        _clips[_clipDepth++] = clip;
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clipOverflow > 0)
        {
            _clipOverflow--;
            return;
        }
        if (_clipDepth == 0)
            return;
        _clipDepth--;
        if (_clipDepth == 0)
            Raylib.EndScissorMode();
        else
            ApplyClip(_clips[_clipDepth - 1]);
    }

    /// <summary>Where a line starts across: against the box's side, or the origin when there is no box.</summary>
    private static float LineStart(TextAlign align, float boxWidth, float width) => align switch
    {
        TextAlign.Left => boxWidth > 0 ? -boxWidth / 2 : 0,
        TextAlign.Right => boxWidth > 0 ? boxWidth / 2 - width : -width,
        _ => -width / 2,
    };

    /// <summary>Whether a quad given by its corners in picture pixels meets the current clip (or the picture).</summary>
    private bool Visible(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var area = _clipDepth > 0 ? _clips[_clipDepth - 1] : new Rectangle(0, 0, _viewWidth, _viewHeight);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX >= area.X && minX <= area.X + area.Width && maxY >= area.Y && minY <= area.Y + area.Height;
    }

    private static void ApplyClip(Rectangle clip)
    {
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
        int right = (int)MathF.Ceiling(clip.X + clip.Width), bottom = (int)MathF.Ceiling(clip.Y + clip.Height);
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private static Color Premultiplied(Rgba c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(
            (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * a * 255),
            (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * a * 255),
            (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * a * 255),
            (byte)MathF.Round(a * 255));
    }

    /// <summary>Writes a 2D affine transform as the column-major 4x4 matrix raylib multiplies by.</summary>
    private void LoadMatrix(in Matrix3x2 m)
    {
        var f = _matrix;
        f[0] = m.M11; f[1] = m.M12; f[2] = 0; f[3] = 0;
        f[4] = m.M21; f[5] = m.M22; f[6] = 0; f[7] = 0;
        f[8] = 0; f[9] = 0; f[10] = 1; f[11] = 0;
        f[12] = m.M31; f[13] = m.M32; f[14] = 0; f[15] = 1;
    }

    private bool CoveredByLarge(Text label, LargeGlyphs large)
    {
        var layout = _layouts.GetOrCreateValue(label);
        // the letters are checked once per text and large font, not every frame
        if (layout.LargeVersion != label.Version || layout.LargeGeneration != large.Generation)
        {
            layout.LargeVersion = label.Version;
            layout.LargeGeneration = large.Generation;
            layout.LargeCovered = large.Covers(label.Utf8);
        }
        return layout.LargeCovered;
    }

    private static float Widest(TextLayout layout)
    {
        float widest = 0;
        for (int i = 0; i < layout.LineCount; i++)
            widest = MathF.Max(widest, layout.LineWidths[i]);
        return widest;
    }

    private TextLayout Layout(Text label, Font font)
    {
        var layout = _layouts.GetOrCreateValue(label);
        if (layout.IsFor(label.Version, label.FontSize, label.Box.X, font.Texture.Id))
            return layout;
        TextLayouter.Build(layout, label.Utf8, label.FontSize, label.Box.X, new FontMeasure(font));
        layout.Version = label.Version;
        layout.FontSize = label.FontSize;
        layout.BoxWidth = label.Box.X;
        layout.Font = font.Texture.Id;
        layout.Height = label.FontSize + (layout.LineCount - 1) * label.FontSize * LineHeight;
        return layout;
    }

    private readonly struct FontMeasure(Font font) : ILineMeasure
    {
        public float Width(byte* line, float fontSize) => Raylib.MeasureTextEx(font, (sbyte*)line, fontSize, LetterSpacing).X;
    }
}
