using System.Numerics;
using Keyfall.Platform;
using Raylib_cs;
using Color = Keyfall.Platform.Color;
using Font = Keyfall.Platform.Font;
using Rectangle = Raylib_cs.Rectangle;

namespace Keyfall.Desktop;

/// <summary>
/// Draws through raylib. Text comes from one glyph atlas, each glyph rasterised at the pixel size
/// it is drawn at (in small steps, and in real pixels where drawing units are not), so it stays
/// sharp at any window size and on high-DPI screens.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    readonly List<Texture2D> textures = new();
    readonly List<DecodingPicture> pictures = new();
    readonly Clipping clipping = new();
    GlyphAtlas? atlas;

    /// <summary>The shared glyph atlas, made with the first text drawn.</summary>
    GlyphAtlas Atlas => atlas ??= new GlyphAtlas(clipping);

    static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));

    /// <summary>Pictures being made ready ahead of their first use.</summary>
    readonly Dictionary<string, PreparedPicture> prepared = new();
    ScheduledTask? preparing;

    public void PrepareTexture(string file)
    {
        if (prepared.ContainsKey(file)) return;
        prepared[file] = new PreparedPicture(file, TallestScreen());
        if (preparing is not { IsRunning: true }) preparing = Scheduler.Run(SendPrepared());
    }

    /// <summary>The height in pixels of the tallest screen, which no window is drawn taller than; 0 when none is known.</summary>
    static int TallestScreen()
    {
        int tallest = 0;
        for (int i = 0; i < Raylib.GetMonitorCount(); i++) tallest = Math.Max(tallest, Raylib.GetMonitorHeight(i));
        return (int)(tallest * RaylibWindow.PixelScale);
    }

    /// <summary>Once a frame: a strip of each prepared picture goes to the GPU.</summary>
    System.Collections.IEnumerator SendPrepared()
    {
        bool pending = true;
        while (pending)
        {
            pending = false;
            foreach (var picture in prepared.Values) pending |= !picture.Step();
            yield return null;
        }
    }

    public Texture? LoadTexture(string file)
    {
        if (prepared.Remove(file, out var picture))
        {
            var ready = picture.Finish();
            if (ready.Id == 0) return null;
            Raylib.SetTextureFilter(ready, TextureFilter.Bilinear);
            textures.Add(ready);
            return new Texture(ready.Width, ready.Height, ready);
        }
        if (DecodingPicture.Start(file) is { } decoding)
        {
            pictures.Add(decoding);
            return new Texture(decoding.width, decoding.height, decoding);
        }
        // Not a PNG: decoded here and now, with its smaller sizes (see DecodingPicture).
        var image = DecodingPicture.Decode(file);
        if (!Raylib.IsImageValid(image)) return null;
        var texture = DecodingPicture.Send(image);
        if (texture.Id == 0) return null;
        textures.Add(texture);
        return new Texture(texture.Width, texture.Height, texture);
    }

    public Font? LoadFont(string file) => File.Exists(file) ? new Font(file, file) : null;

    public void Clear(Color color) => Raylib.ClearBackground(ToRaylib(color));

    public void DrawQuad(Texture? texture, Vector2 center, Vector2 size, float rotation, Color tint)
    {
        Texture2D? picture = texture?.handle switch
        {
            Texture2D loaded => loaded,
            DecodingPicture decoding => decoding.Texture(),
            _ => null,
        };
        // A picture that did not decode draws nothing, not a plain rectangle.
        if (texture != null && picture is not { Id: not 0 }) return;
        if (rotation == 0)
        {
            var upright = new Rectangle(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
            if (picture is Texture2D u) clipping.DrawTexture(u, new Rectangle(0, 0, u.Width, u.Height), upright, ToRaylib(tint));
            else clipping.DrawRectangle(upright, ToRaylib(tint));
            return;
        }
        if (picture is not Texture2D t)
        {
            clipping.DrawTurnedRectangle(center, size, rotation, ToRaylib(tint));
            return;
        }
        // A turned picture is cut by the scissor if the clip crosses the square it turns in.
        float reach = size.Length() / 2;
        if (!clipping.Allow(new Rectangle(center.X - reach, center.Y - reach, 2 * reach, 2 * reach))) return;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(center.X, center.Y, size.X, size.Y), size / 2, rotation, ToRaylib(tint));
    }

    public void DrawRoundedRect(Rect rect, float radius, Color color)
    {
        var r = new Rectangle(rect.x, rect.y, rect.width, rect.height);
        float half = MathF.Min(rect.width, rect.height) / 2;
        if (radius <= 0 || half <= 0) clipping.DrawRectangle(r, ToRaylib(color));
        else if (clipping.Allow(r)) Raylib.DrawRectangleRounded(r, MathF.Min(1f, radius / half), 12, ToRaylib(color));
    }

    public void DrawRoundedRectLines(Rect rect, float radius, float thickness, Color color)
    {
        // Raylib draws the line outside the rectangle it is given.
        var r = new Rectangle(rect.x + thickness, rect.y + thickness, rect.width - 2 * thickness, rect.height - 2 * thickness);
        float half = MathF.Min(r.Width, r.Height) / 2;
        if (half <= 0 || !clipping.Allow(new Rectangle(rect.x, rect.y, rect.width, rect.height))) return;
        Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp((radius - thickness) / half, 0f, 1f), 12, thickness, ToRaylib(color));
    }

    public void DrawText(Font? font, string text, Vector2 topLeft, float size, Color color)
    {
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        if (font == null)
        {
            var extent = Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, 0);
            if (clipping.Allow(new Rectangle(at.X, at.Y, extent.X, extent.Y))) Raylib.DrawTextEx(Raylib.GetFontDefault(), text, at, size, 0, ToRaylib(color));
        }
        else Atlas.Draw(font.file, text, at, size, ToRaylib(color));
    }

    public Vector2 MeasureText(Font? font, string text, float size) =>
        font == null ? Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, 0) : Atlas.Measure(font.file, text, size);

    public void PushClip(Rect rect) => clipping.Push(rect);

    public void PopClip() => clipping.Pop();

    public void Dispose()
    {
        atlas?.Dispose();
        atlas = null;
        foreach (var picture in prepared.Values) Raylib.UnloadTexture(picture.Finish());
        prepared.Clear();
        foreach (var texture in textures) Raylib.UnloadTexture(texture);
        textures.Clear();
        foreach (var picture in pictures) picture.Unload();
        pictures.Clear();
    }
}
