using System.Numerics;
using Keyfall.Platform;
using Raylib_cs;
using Color = Keyfall.Platform.Color;
using Font = Keyfall.Platform.Font;
using Rectangle = Raylib_cs.Rectangle;

namespace Keyfall.Desktop;

/// <summary>
/// Draws through raylib. Fonts are rasterised at the pixel size they are drawn at (in small
/// steps, and in real pixels where drawing units are not), so text stays sharp at any window
/// size and on high-DPI screens.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Latin with its extensions (Vietnamese included), Greek, Cyrillic, common punctuation.</summary>
    public static readonly int[] Codepoints = BuildCodepoints(
        (0x20, 0x7E), (0xA0, 0x24F), (0x300, 0x36F), (0x370, 0x3FF), (0x400, 0x4FF),
        (0x1E00, 0x1EFF), (0x2010, 0x2027), (0x2030, 0x203A), (0x20AC, 0x20AC), (0x2190, 0x2193), (0x2605, 0x2606));

    readonly Dictionary<(string file, int size), Raylib_cs.Font> fonts = new();
    readonly List<Texture2D> textures = new();
    readonly Stack<Rect> clips = new();

    static int[] BuildCodepoints(params (int from, int to)[] ranges)
    {
        var list = new List<int>();
        foreach (var (from, to) in ranges)
            for (int c = from; c <= to; c++) list.Add(c);
        return list.ToArray();
    }

    static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));

    public Texture? LoadTexture(string file)
    {
        var texture = Raylib.LoadTexture(file);
        if (texture.Id == 0) return null;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        textures.Add(texture);
        return new Texture(texture.Width, texture.Height, texture);
    }

    public Font? LoadFont(string file) => File.Exists(file) ? new Font(file, file) : null;

    /// <summary>Sizes up to 32 px are exact; larger ones come in steps of 8 px, drawn slightly smaller.</summary>
    static int Bucket(float size)
    {
        int px = Math.Max(6, (int)MathF.Ceiling(size));
        return px <= 32 ? px : (px + 7) / 8 * 8;
    }

    Raylib_cs.Font FontAt(Font? font, float size)
    {
        if (font == null) return Raylib.GetFontDefault();
        var key = (font.file, Bucket(size * RaylibWindow.PixelScale));
        if (!fonts.TryGetValue(key, out var loaded))
        {
            loaded = Raylib.LoadFontEx(font.file, key.Item2, Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            fonts[key] = loaded;
        }
        return loaded;
    }

    public void Clear(Color color) => Raylib.ClearBackground(ToRaylib(color));

    public void DrawQuad(Texture? texture, Vector2 center, Vector2 size, float rotation, Color tint)
    {
        var dest = new Rectangle(center.X, center.Y, size.X, size.Y);
        if (texture?.handle is Texture2D t)
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, size / 2, rotation, ToRaylib(tint));
        else
            Raylib.DrawRectanglePro(dest, size / 2, rotation, ToRaylib(tint));
    }

    public void DrawRoundedRect(Rect rect, float radius, Color color)
    {
        var r = new Rectangle(rect.x, rect.y, rect.width, rect.height);
        float half = MathF.Min(rect.width, rect.height) / 2;
        if (radius <= 0 || half <= 0) Raylib.DrawRectangleRec(r, ToRaylib(color));
        else Raylib.DrawRectangleRounded(r, MathF.Min(1f, radius / half), 12, ToRaylib(color));
    }

    public void DrawRoundedRectLines(Rect rect, float radius, float thickness, Color color)
    {
        // Raylib draws the line outside the rectangle it is given.
        var r = new Rectangle(rect.x + thickness, rect.y + thickness, rect.width - 2 * thickness, rect.height - 2 * thickness);
        float half = MathF.Min(r.Width, r.Height) / 2;
        if (half <= 0) return;
        Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp((radius - thickness) / half, 0f, 1f), 12, thickness, ToRaylib(color));
    }

    public void DrawText(Font? font, string text, Vector2 topLeft, float size, Color color) =>
        Raylib.DrawTextEx(FontAt(font, size), text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, 0, ToRaylib(color));

    public Vector2 MeasureText(Font? font, string text, float size) => Raylib.MeasureTextEx(FontAt(font, size), text, size, 0);

    public void PushClip(Rect rect)
    {
        if (clips.Count > 0) rect = clips.Peek().Intersect(rect);
        clips.Push(rect);
        Apply(rect);
    }

    public void PopClip()
    {
        clips.Pop();
        if (clips.Count > 0) Apply(clips.Peek());
        else Raylib.EndScissorMode();
    }

    /// <summary>Clips in real pixels: raylib's own scissor scales by the screen's DPI, which the game's drawing units already include.</summary>
    static void Apply(Rect r)
    {
        float k = RaylibWindow.PixelScale;
        int x = (int)MathF.Floor(r.x * k), top = (int)MathF.Floor(r.y * k);
        int width = (int)MathF.Ceiling(r.xMax * k) - x, height = (int)MathF.Ceiling(r.yMax * k) - top;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, (int)(Raylib.GetRenderHeight() * k) - top - height, width, height);
    }

    public void Dispose()
    {
        foreach (var font in fonts.Values) Raylib.UnloadFont(font);
        foreach (var texture in textures) Raylib.UnloadTexture(texture);
        fonts.Clear();
        textures.Clear();
    }
}
