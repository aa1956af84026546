using Keyfall.Platform;

namespace Keyfall.Content;

/// <summary>
/// The theme data and the pictures painted from it. content-src/Themes.json gives each theme its look
/// by id; it is copied to content/ for the game, and each theme's scene is painted in those colours:
/// Themes/&lt;id&gt;/BackgroundImage.png behind the play field and Themes/&lt;id&gt;/Icon.png, a round badge
/// for the shop and the home screen's disk.
/// </summary>
public class ThemeArtBuilder(ContentPaths paths) : IContentStep
{
    const string DataFile = ThemeLooks.RESOURCE_NAME + ".json";
    const int BackgroundWidth = 1080;
    const int BackgroundHeight = 1920;
    const int IconSize = 256;
    /// <summary>Largest file the check accepts, so the pictures stay light to ship and to load.</summary>
    const long LargestFile = 400 * 1024;

    static readonly Color White = Color.white;

    /// <summary>One picture of a theme: its kind as the check names it, its file under content/ and how it is painted.</summary>
    record ThemePicture(string Theme, string Kind, string File, bool Alpha, Func<Picture> Paint);

    public string Name => "themes";

    string SourceData => Path.Combine(paths.Source, DataFile);

    string OutputData => Path.Combine(paths.Output, DataFile);

    public void Build()
    {
        ThemePicture[] pictures = Pictures(ReadLooks());
        File.Copy(SourceData, paths.OutputFile(DataFile), overwrite: true);
        Parallel.ForEach(pictures, picture => File.WriteAllBytes(paths.OutputFile(picture.File), PngFile.Encode(picture.Paint(), picture.Alpha)));
    }

    /// <summary>
    /// Paints every picture afresh from content-src and requires the file in content/ to be the same,
    /// byte for byte, and the copied data to be the source's; names every picture that is not.
    /// </summary>
    public void Verify()
    {
        ThemePicture[] pictures = Pictures(ReadLooks());
        var faults = new string?[pictures.Length];
        Parallel.For(0, pictures.Length, i => faults[i] = Check(pictures[i]));
        var found = faults.OfType<string>().ToList();
        if (!File.Exists(OutputData) || !File.ReadAllBytes(OutputData).SequenceEqual(File.ReadAllBytes(SourceData)))
            found.Insert(0, $"{OutputData} differs from {SourceData}: rebuild");
        if (found.Count > 0) throw new InvalidDataException($"the theme files do not match {SourceData}:\n  " + string.Join("\n  ", found));
        foreach (ThemeData theme in ThemeManager.ThemeDataList)
            Console.WriteLine($"  {theme.id}: background {Length(BackgroundFile(theme.id)) / 1024} KiB, icon {Length(IconFile(theme.id)) / 1024} KiB");
    }

    /// <summary>The looks in content-src, one for every theme and none for anything else.</summary>
    Dictionary<string, ThemeLook> ReadLooks()
    {
        Dictionary<string, ThemeLook> looks;
        try
        {
            looks = ThemeLooks.Read(File.ReadAllText(SourceData));
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new InvalidDataException($"{SourceData}: {e.Message}");
        }
        string[] ids = ThemeManager.ThemeDataList.Select(t => t.id).ToArray();
        foreach (string id in ids.Where(id => !looks.ContainsKey(id)))
            throw new InvalidDataException($"{SourceData} has no look for the theme {id}");
        foreach (string id in looks.Keys.Where(id => !ids.Contains(id)))
            throw new InvalidDataException($"{SourceData} has a look for {id}, which is no theme");
        return looks;
    }

    static ThemePicture[] Pictures(Dictionary<string, ThemeLook> looks) =>
        ThemeManager.ThemeDataList.SelectMany(theme =>
        {
            string id = theme.id;
            ThemeLook look = looks[id];
            return new[]
            {
                new ThemePicture(id, "background", BackgroundFile(id), Alpha: false, () => Background(id, look)),
                new ThemePicture(id, "icon", IconFile(id), Alpha: true, () => Icon(id, look)),
            };
        }).ToArray();

    static string BackgroundFile(string id) => $"Themes/{id}/BackgroundImage.png";

    static string IconFile(string id) => $"Themes/{id}/Icon.png";

    long Length(string relative) => new FileInfo(Path.Combine(paths.Output, relative)).Length;

    /// <summary>What is wrong with the picture's file in content/, or none.</summary>
    string? Check(ThemePicture picture)
    {
        string file = Path.Combine(paths.Output, picture.File);
        string name = $"theme {picture.Theme}, {picture.Kind} ({file})";
        if (!File.Exists(file)) return $"{name} is missing: rebuild";
        if (!PngFile.Encode(picture.Paint(), picture.Alpha).AsSpan().SequenceEqual(File.ReadAllBytes(file)))
            return $"{name} is not what the theme's look paints: rebuild";
        long length = new FileInfo(file).Length;
        return length > LargestFile ? $"{name} takes {length / 1024} KiB, more than {LargestFile / 1024} KiB" : null;
    }

    static Picture Background(string id, ThemeLook look)
    {
        var picture = new Picture(BackgroundWidth, BackgroundHeight);
        picture.VerticalGradient(look.backgroundTop, look.backgroundBottom);
        var random = new Random(id.Length * 7919 + id[0]);
        switch (id)
        {
            case "BlackTile": PaintWhite(picture, look, random); break;
            case "NightSky": PaintNight(picture, look, random, 1); break;
            case "Dawn": PaintDawn(picture, look, random); break;
            case "BlueDawn": PaintBlueDawn(picture, look, random); break;
            case "Neon": PaintNeon(picture, look, random, 1); break;
            case "Winter": PaintWinter(picture, look, random); break;
            default: throw new InvalidDataException($"no picture is drawn for the theme {id}");
        }
        return picture;
    }

    /// <summary>The same scene as the background, framed for a square and cut to a circle.</summary>
    static Picture Icon(string id, ThemeLook look)
    {
        var picture = new Picture(IconSize, IconSize);
        picture.VerticalGradient(look.backgroundTop, look.backgroundBottom);
        var random = new Random(id.Length * 104729 + id[0]);
        float scale = IconSize / (float)BackgroundWidth;
        switch (id)
        {
            case "BlackTile": IconWhite(picture, look); break;
            case "NightSky": PaintNight(picture, look, random, scale * 2); break;
            case "Dawn": IconDawn(picture, look); break;
            case "BlueDawn": IconBlueDawn(picture, look); break;
            case "Neon": PaintNeon(picture, look, random, scale * 2); break;
            case "Winter": IconWinter(picture, look); break;
            default: throw new InvalidDataException($"no icon is drawn for the theme {id}");
        }
        picture.Ring(IconSize / 2f, IconSize / 2f, IconSize / 2f - 5, 6, look.text.WithAlpha(0.8f));
        picture.ClipToCircle();
        return picture;
    }

    /// <summary>Clean white, with the faint shapes of tiles falling in the four columns, one to a row.</summary>
    /// <summary>Clean white with soft light: nothing on it may look like a tile to tap.</summary>
    static void PaintWhite(Picture p, ThemeLook look, Random random)
    {
        p.Glow(p.Width * 0.2f, p.Height * 0.12f, 700, White.WithAlpha(0.8f));
        p.Glow(p.Width * 0.5f, p.Height * 1.05f, 1100, look.tile.WithAlpha(0.03f));
    }

    static void IconWhite(Picture p, ThemeLook look)
    {
        float column = p.Width / 4f;
        for (int c = 1; c < 4; c++) p.Line(c * column, 0, c * column, p.Height, 2, look.divider);
        p.RoundedRect(column + 5, 40, column - 10, 92, 9, look.tile);
        p.RoundedRect(2 * column + 5, 132, column - 10, 92, 9, look.tile);
        p.RoundedRect(5, 150, column - 10, 70, 9, look.tile.WithAlpha(0.18f));
    }

    /// <summary>A deep sky of stars of many sizes, a few sparkling, a crescent moon and a pale band of light.</summary>
    static void PaintNight(Picture p, ThemeLook look, Random random, float s)
    {
        float w = p.Width, h = p.Height;
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f;
            p.Glow(w * (-0.1f + 1.2f * t), h * (0.75f - 0.5f * t), 280 * s, look.fill.WithAlpha(0.03f));
        }
        p.Glow(w * 0.5f, h * 1.05f, 900 * s, look.fill.WithAlpha(0.12f));
        int stars = (int)(420 * s * s * (h / BackgroundHeight) * (BackgroundWidth / w) + 30);
        for (int i = 0; i < stars; i++)
        {
            float x = (float)random.NextDouble() * w, y = (float)random.NextDouble() * h;
            float size = (float)Math.Pow(random.NextDouble(), 3) * 1.6f + 0.6f;
            float brightness = 0.35f + 0.65f * (float)random.NextDouble();
            Color color = Color.Lerp(White, look.cap, (float)random.NextDouble()).WithAlpha(brightness);
            if (size > 1.4f) p.Glow(x, y, size * 6 * s, color.WithAlpha(0.18f * brightness));
            p.Disc(x, y, size * Math.Max(s, 0.6f), color);
        }
        for (int i = 0; i < 9; i++)
            p.Sparkle(w * (0.06f + 0.88f * (float)random.NextDouble()), (float)random.NextDouble() * h * 0.8f, (10 + 16 * (float)random.NextDouble()) * s, look.cap.WithAlpha(0.9f));
        float moonX = w * 0.72f, moonY = h * 0.16f, moonRadius = 95 * s;
        if (w == h) (moonX, moonY, moonRadius) = (w * 0.58f, h * 0.44f, w * 0.2f);
        p.Glow(moonX, moonY, moonRadius * 3.4f, look.cap.WithAlpha(0.16f));
        p.Crescent(moonX, moonY, moonRadius, -moonRadius * 0.42f, -moonRadius * 0.24f, look.cap);
    }

    /// <summary>A warm sky with the sun rising behind three ranges of hills.</summary>
    static void PaintDawn(Picture p, ThemeLook look, Random random)
    {
        float w = p.Width, h = p.Height;
        float sunX = w * 0.5f, sunY = h * 0.64f;
        p.Glow(sunX, sunY, 950, look.cap.WithAlpha(0.55f));
        p.Glow(sunX, sunY, 420, White.WithAlpha(0.55f));
        p.Disc(sunX, sunY, 150, look.cap);
        for (int i = 0; i < 4; i++)
        {
            float y = sunY - (140 + 190 * i), x = sunX + random.Next(-320, 320);
            p.EllipseGlow(x, y, 180 + random.Next(0, 260), 14 + random.Next(0, 14), White.WithAlpha(0.22f));
        }
        // The hills stay lighter than the tiles that fall over them.
        float horizon = sunY + 30;
        p.FillBelow(x => horizon + 40 * MathF.Sin(x / 190 + 1) + 25 * MathF.Sin(x / 83), Color.Lerp(look.backgroundBottom, look.tile, 0.18f));
        p.FillBelow(x => horizon + 170 + 55 * MathF.Sin(x / 240 + 3) + 20 * MathF.Sin(x / 97 + 1), Color.Lerp(look.backgroundBottom, look.tile, 0.32f));
        p.FillBelow(x => horizon + 350 + 70 * MathF.Sin(x / 300 + 5) + 25 * MathF.Sin(x / 120 + 2), Color.Lerp(look.backgroundBottom, look.tile, 0.46f));
        p.Glow(sunX, horizon + 40, 700, look.cap.WithAlpha(0.18f));
        for (int i = 0; i < 14; i++)
            p.Glow((float)random.NextDouble() * w, (float)random.NextDouble() * sunY, 3 + 5 * (float)random.NextDouble(), look.particle);
    }

    static void IconDawn(Picture p, ThemeLook look)
    {
        float w = p.Width, h = p.Height, sunY = h * 0.56f;
        p.Glow(w / 2, sunY, w * 0.75f, look.cap.WithAlpha(0.5f));
        p.Disc(w / 2, sunY, w * 0.17f, look.cap);
        p.EllipseGlow(w * 0.38f, h * 0.3f, w * 0.3f, 5, White.WithAlpha(0.4f));
        p.FillBelow(x => h * 0.62f + 8 * MathF.Sin(x / 30 + 1), Color.Lerp(look.backgroundBottom, look.tile, 0.18f));
        p.FillBelow(x => h * 0.74f + 10 * MathF.Sin(x / 40 + 3), Color.Lerp(look.backgroundBottom, look.tile, 0.32f));
        p.FillBelow(x => h * 0.86f + 9 * MathF.Sin(x / 36 + 5), Color.Lerp(look.backgroundBottom, look.tile, 0.46f));
    }

    /// <summary>A bright morning sky: the sun's glow in a corner and soft clouds drifting, mountains far below.</summary>
    static void PaintBlueDawn(Picture p, ThemeLook look, Random random)
    {
        float w = p.Width, h = p.Height;
        float sunX = w * 0.78f, sunY = h * 0.17f;
        p.Glow(sunX, sunY, 760, White.WithAlpha(0.5f));
        p.Glow(sunX, sunY, 240, White.WithAlpha(0.6f));
        p.Disc(sunX, sunY, 88, White.WithAlpha(0.97f));
        for (int i = 0; i < 4; i++)
        {
            float cx = w * (i % 2 == 0 ? 0.28f : 0.68f) + random.Next(-80, 80);
            float cy = h * (0.27f + 0.13f * i);
            float size = 70 + 40 * (float)random.NextDouble();
            Cloud(p, cx, cy, size, look.backgroundBottom);
        }
        float foot = h * 0.9f;
        p.FillBelow(x => foot - 160 * Peak(x, w * 0.25f, 330) - 220 * Peak(x, w * 0.7f, 420) - 30 * MathF.Sin(x / 60), Color.Lerp(look.backgroundBottom, look.tile, 0.16f));
        p.FillBelow(x => foot + 60 - 120 * Peak(x, w * 0.5f, 380) - 90 * Peak(x, w * 0.05f, 300) - 20 * MathF.Sin(x / 45), Color.Lerp(look.backgroundBottom, look.tile, 0.3f));
    }

    static void IconBlueDawn(Picture p, ThemeLook look)
    {
        float w = p.Width, h = p.Height;
        p.Glow(w * 0.68f, h * 0.3f, w * 0.6f, White.WithAlpha(0.6f));
        p.Disc(w * 0.68f, h * 0.3f, w * 0.11f, White.WithAlpha(0.97f));
        Cloud(p, w * 0.4f, h * 0.5f, w * 0.12f, look.backgroundBottom);
        p.FillBelow(x => h * 0.9f - 55 * Peak(x, w * 0.3f, 90) - 70 * Peak(x, w * 0.78f, 110), Color.Lerp(look.backgroundBottom, look.tile, 0.16f));
        p.FillBelow(x => h * 0.95f - 40 * Peak(x, w * 0.55f, 100), Color.Lerp(look.backgroundBottom, look.tile, 0.3f));
    }

    /// <summary>A cloud of overlapping puffs on a flat base, its underside tinted by the sky below it.</summary>
    static void Cloud(Picture p, float cx, float cy, float size, Color sky)
    {
        Color shade = Color.Lerp(White, sky, 0.25f);
        (float X, float Y, float R)[] puffs = [(-1.5f, 0.25f, 0.6f), (-0.7f, -0.2f, 0.85f), (0.25f, -0.45f, 1f), (1.15f, -0.05f, 0.75f), (1.8f, 0.3f, 0.5f)];
        foreach (var (x, y, r) in puffs) p.SoftDisc(cx + x * size, cy + y * size + size * 0.12f, r * size, size * 0.25f, shade.WithAlpha(0.9f));
        foreach (var (x, y, r) in puffs) p.SoftDisc(cx + x * size, cy + y * size, r * size, size * 0.25f, White.WithAlpha(0.92f));
        p.RoundedRect(cx - 1.9f * size, cy + 0.1f * size, 3.8f * size, 0.7f * size, 0.35f * size, White.WithAlpha(0.9f));
    }

    /// <summary>A dark night over a glowing grid: a striped sun sinking at the horizon, in cyan and magenta.</summary>
    static void PaintNeon(Picture p, ThemeLook look, Random random, float s)
    {
        float w = p.Width, h = p.Height;
        float horizon = w == h ? h * 0.58f : h * 0.62f;
        Color cyan = look.fill, magenta = look.divider.WithAlpha(1);
        for (int i = 0; i < (int)(160 * s) + 10; i++)
            p.Disc((float)random.NextDouble() * w, (float)random.NextDouble() * horizon * 0.9f, (0.6f + (float)random.NextDouble()) * Math.Max(s, 0.6f), White.WithAlpha(0.25f + 0.5f * (float)random.NextDouble()));
        float sunRadius = Math.Min(300 * s, w * 0.28f), sunY = horizon - sunRadius * 0.45f;
        p.Glow(w / 2, sunY, sunRadius * 2.3f, magenta.WithAlpha(0.35f));
        int bands = 14;
        for (int i = 0; i < bands; i++)
        {
            float top = sunY - sunRadius + 2 * sunRadius * i / bands, bottom = top + 2 * sunRadius / bands;
            // The lower half of the sun is cut by gaps that widen towards the horizon.
            float gap = i < bands / 2 ? 0 : (i - bands / 2 + 1) * sunRadius * 0.022f;
            Color band = Color.Lerp(Color.FromHex("#FFE0F7"), magenta, (float)i / (bands - 1));
            // Each band reaches a pixel into the next, so no seam shows between two bands.
            p.DiscSlice(w / 2, sunY, sunRadius, top + gap, bottom + 1, band);
        }
        p.FillBelow(_ => horizon, look.backgroundBottom.WithAlpha(0.97f));
        p.EllipseGlow(w / 2, horizon, w * 0.75f, 60 * s, magenta.WithAlpha(0.55f));
        var lines = new List<(float X0, float Y0, float X1, float Y1)>();
        for (int k = 0; ; k++)
        {
            float y = horizon + 14 * s * MathF.Pow(1.42f, k);
            if (y > h + 40) break;
            lines.Add((0, y, w, y));
        }
        for (int i = -9; i <= 9; i++)
            lines.Add((w / 2 + i * 26 * s, horizon, w / 2 + i * 300 * s, h + 200 * s));
        foreach (var (x0, y0, x1, y1) in lines)
            p.Line(x0, y0, x1, y1, 12 * s + 2, cyan.WithAlpha(0.14f));
        foreach (var (x0, y0, x1, y1) in lines)
            p.Line(x0, y0, x1, y1, 2.6f * s + 0.8f, cyan.WithAlpha(0.85f));
        p.Line(0, horizon, w, horizon, 3 * s + 1, magenta);
    }

    /// <summary>A pale winter sky with large snowflakes, falling snow, a line of pines and a snowy ground.</summary>
    static void PaintWinter(Picture p, ThemeLook look, Random random)
    {
        float w = p.Width, h = p.Height;
        p.Glow(w * 0.25f, h * 0.1f, 800, White.WithAlpha(0.55f));
        float treeLine = h * 0.8f;
        float[] trees = Enumerable.Range(0, 26).Select(i => i * w / 25 + random.Next(-20, 20)).ToArray();
        p.FillBelow(x => treeLine - trees.Max(t => Math.Max(0, 150 - Math.Abs(x - t) * 2.4f)) + 15 * MathF.Sin(x / 70), look.tile.WithAlpha(0.16f));
        p.FillBelow(x => h * 0.86f + 35 * MathF.Sin(x / 260 + 1) + 15 * MathF.Sin(x / 90), White.WithAlpha(0.92f));
        p.FillBelow(x => h * 0.93f + 30 * MathF.Sin(x / 200 + 4), look.backgroundBottom.WithAlpha(0.25f));
        for (int i = 0; i < 240; i++)
        {
            float x = (float)random.NextDouble() * w, y = (float)random.NextDouble() * h * 0.9f;
            float size = 1.5f + 3.5f * (float)Math.Pow(random.NextDouble(), 2);
            p.Glow(x, y, size * 2.2f, White.WithAlpha(0.5f));
            p.Disc(x, y, size, White.WithAlpha(0.85f));
        }
        for (int i = 0; i < 18; i++)
        {
            float size = 18 + 60 * (float)random.NextDouble();
            Snowflake(p, (float)random.NextDouble() * w, (float)random.NextDouble() * h * 0.78f, size, (float)random.NextDouble(), White.WithAlpha(0.55f + 0.35f * (float)random.NextDouble()));
        }
    }

    static void IconWinter(Picture p, ThemeLook look)
    {
        p.Glow(p.Width * 0.3f, p.Height * 0.2f, p.Width * 0.8f, White.WithAlpha(0.6f));
        Snowflake(p, p.Width / 2f, p.Height / 2f, p.Width * 0.36f, 0, look.tile);
    }

    /// <summary>A six-armed snowflake, each arm with two pairs of side branches.</summary>
    static void Snowflake(Picture p, float cx, float cy, float radius, float turn, Color color)
    {
        float width = radius * 0.07f + 1.2f;
        for (int arm = 0; arm < 6; arm++)
        {
            float angle = (arm + turn) * MathF.PI / 3;
            float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
            p.Line(cx, cy, cx + dx * radius, cy + dy * radius, width, color);
            foreach (float along in new[] { 0.45f, 0.72f })
            {
                float bx = cx + dx * radius * along, by = cy + dy * radius * along, branch = radius * (0.95f - along) * 0.75f;
                foreach (float side in new[] { -1f, 1f })
                {
                    float a = angle + side * MathF.PI / 3;
                    p.Line(bx, by, bx + MathF.Cos(a) * branch, by + MathF.Sin(a) * branch, width * 0.8f, color);
                }
            }
        }
        p.Disc(cx, cy, width * 1.3f, color);
    }

    /// <summary>A soft mountain: 1 at <paramref name="centre"/>, falling to 0 over <paramref name="halfWidth"/>.</summary>
    static float Peak(float x, float centre, float halfWidth)
    {
        float t = Math.Max(0, 1 - Math.Abs(x - centre) / halfWidth);
        return t * t * (3 - 2 * t);
    }
}
