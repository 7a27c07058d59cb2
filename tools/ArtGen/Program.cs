using System.Globalization;
using Tavo.ArtGen;

// Makes the game's UI sprites (PNG, plus a slicing sidecar where a sprite stretches) and the pictures
// of its particles.
// Usage: ArtGen [content folder]; by default src/Game/content below the repository root.
var content = args.Length > 0 ? args[0] : FindContent();
var outDir = Path.Combine(content, "Assets", "DodovAred", "Resources", "Game", "UI", "Sprites");
Directory.CreateDirectory(outDir);
var made = 0;

void Save(string name, Canvas c, int border = 0)
{
    File.WriteAllBytes(Path.Combine(outDir, name + ".png"), PngWriter.Encode(c));
    var sidecar = Path.Combine(outDir, name + ".png.json");
    if (border > 0)
    {
        var b = border.ToString(CultureInfo.InvariantCulture);
        File.WriteAllText(sidecar, $"{{ \"border\": [{b}, {b}, {b}, {b}] }}\n");
    }
    else if (File.Exists(sidecar))
    {
        File.Delete(sidecar);
    }

    made++;
}

// A toy button: a darker lip below, a vertical gradient face and a soft gloss on top.
Canvas Button(string top, string bottom, string lip)
{
    const int w = 192, h = 112, r = 44;
    var c = new Canvas(w, h);
    c.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, (h / 2f) - 4f, (w / 2f) - 4f, (h / 2f) - 8f, r), (_, _) => Rgba.Hex("000000", 0.18f));
    c.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, (h / 2f) + 1f, (w / 2f) - 6f, (h / 2f) - 9f, r - 2), (_, _) => Rgba.Hex(lip));
    c.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, (h / 2f) + 6f, (w / 2f) - 6f, (h / 2f) - 12f, r - 4), (_, y) => Rgba.Lerp(Rgba.Hex(bottom), Rgba.Hex(top), (y - 18f) / (h - 36f)));
    c.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, h - 30f, (w / 2f) - 22f, 9f, 9f), (_, y) => new Rgba(1f, 1f, 1f, 0.10f + (0.25f * Math.Clamp((y - (h - 40f)) / 20f, 0f, 1f))));
    return c;
}

Save("button_green", Button("8EE37A", "3FB95A", "2A8A45"), 48);

// The result screen's button shows its meaning as a picture: a play arrow to go on, a circular arrow to retry.
Canvas IconButton(string top, string bottom, string lip, bool next)
{
    const int w = 280, h = 112, r = 48;
    var c = new Canvas(w, h);
    c.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, (h / 2f) - 4f, (w / 2f) - 4f, (h / 2f) - 8f, r), (_, _) => Rgba.Hex("000000", 0.18f));
    c.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, (h / 2f) + 1f, (w / 2f) - 6f, (h / 2f) - 9f, r - 2), (_, _) => Rgba.Hex(lip));
    c.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, (h / 2f) + 6f, (w / 2f) - 6f, (h / 2f) - 12f, r - 4), (_, y) => Rgba.Lerp(Rgba.Hex(bottom), Rgba.Hex(top), (y - 18f) / (h - 36f)));
    c.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, h - 30f, (w / 2f) - 26f, 9f, 9f), (_, y) => new Rgba(1f, 1f, 1f, 0.10f + (0.25f * Math.Clamp((y - (h - 40f)) / 20f, 0f, 1f))));
    var cx = w / 2f;
    var cy = (h / 2f) + 6f;
    if (next)
    {
        foreach (var off in new[] { -18f, 18f })
        {
            // A rounded play triangle.
            c.Fill((x, y) => MathF.Max((x - (cx + off)) * 0.9f + (MathF.Abs(y - cy) * 1.05f) - 18f, (cx + off) - x - 20f) - 2f, (_, _) => Rgba.Hex("FFFFFF"));
        }
    }
    else
    {
        c.Fill((x, y) =>
        {
            var ring = MathF.Abs(Canvas.Circle(x, y, cx, cy, 24f)) - 6f;
            // Leave a gap at the upper right where the arrow head sits.
            var gap = ((x - cx) > 0f && (y - cy) > 0f && (y - cy) < (x - cx) * 1.6f) ? 1f : -1f;
            return gap > 0f ? 8f : ring;
        }, (_, _) => Rgba.Hex("FFFFFF"));
        c.Fill((x, y) => MathF.Max(MathF.Max((y - (cy + 2f)) * -1f, (x - (cx + 38f))), ((cx + 10f) - x)) + MathF.Max(0f, MathF.Abs(x - (cx + 24f)) + (y - (cy + 2f)) - 14f), (_, _) => Rgba.Hex("FFFFFF"));
    }

    return c;
}

Save("button_next", IconButton("8EE37A", "3FB95A", "2A8A45", true));
Save("button_retry", IconButton("FFC46B", "FF8A3D", "D0622A", false));
Save("button_orange", Button("FFC46B", "FF8A3D", "D0622A"), 48);
Save("button_blue", Button("8FD3FF", "4A9BF0", "336FC0"), 48);

// The result panel: white, softly rimmed, with a shadow.
{
    const int s = 160, r = 48;
    var c = new Canvas(s, s);
    c.Fill((x, y) => Canvas.RoundRect(x, y, s / 2f, (s / 2f) - 5f, (s / 2f) - 6f, (s / 2f) - 8f, r), (_, _) => Rgba.Hex("3A4A7A", 0.22f));
    c.Fill((x, y) => Canvas.RoundRect(x, y, s / 2f, (s / 2f) + 2f, (s / 2f) - 8f, (s / 2f) - 10f, r - 2), (_, _) => Rgba.Hex("BFD8FF"));
    c.Fill((x, y) => Canvas.RoundRect(x, y, s / 2f, (s / 2f) + 2f, (s / 2f) - 16f, (s / 2f) - 18f, r - 10), (_, y) => Rgba.Lerp(Rgba.Hex("F2F7FF"), Rgba.Hex("FFFFFF"), y / s));
    Save("panel", c, 60);
}

// A translucent pill behind the gold total and the gauge.
{
    const int w = 96, h = 64, r = 32;
    var c = new Canvas(w, h);
    c.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, h / 2f, (w / 2f) - 2f, (h / 2f) - 2f, r - 2), (_, _) => Rgba.Hex("24304F", 0.45f));
    Save("pill", c, 31);
}

// The coin: a rim, a face with an inner ring and a star-like shine.
{
    const int s = 96;
    var c = new Canvas(s, s);
    c.Fill((x, y) => Canvas.Circle(x, y, s / 2f, (s / 2f) - 3f, (s / 2f) - 4f), (_, _) => Rgba.Hex("C77A12"));
    c.Fill((x, y) => Canvas.Circle(x, y, s / 2f, (s / 2f) + 1f, (s / 2f) - 6f), (x, y) => Rgba.Lerp(Rgba.Hex("F2A81D"), Rgba.Hex("FFD84A"), y / s));
    c.Fill((x, y) => MathF.Abs(Canvas.Circle(x, y, s / 2f, (s / 2f) + 1f, (s / 2f) - 17f)) - 2.5f, (_, _) => Rgba.Hex("E3931A"));
    c.Fill((x, y) => Canvas.RoundRect(x, y, s / 2f, (s / 2f) + 1f, 7f, 18f, 6f), (_, _) => Rgba.Hex("E8961B"));
    c.Fill((x, y) => Canvas.Circle(x, y, s * 0.33f, s * 0.7f, 7f), (_, _) => new Rgba(1f, 1f, 1f, 0.75f));
    Save("coin", c);
}

// The gauge: a dark rounded track and a pink fill the same size (filled horizontally).
{
    const int w = 168, h = 30, r = 15;
    var back = new Canvas(w, h);
    back.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, h / 2f, (w / 2f) - 1f, (h / 2f) - 1f, r), (_, _) => Rgba.Hex("2B2F4A", 0.7f));
    Save("gauge_back", back);
    var fill = new Canvas(w, h);
    fill.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, h / 2f, (w / 2f) - 4f, (h / 2f) - 4f, r - 3), (_, y) => Rgba.Lerp(Rgba.Hex("FF5C9A"), Rgba.Hex("FF9CC4"), y / h));
    fill.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, h - 10f, (w / 2f) - 12f, 2.5f, 2.5f), (_, _) => new Rgba(1f, 1f, 1f, 0.45f));
    Save("gauge_fill", fill);
}

// Title ribbons for a win (gold) and a loss (slate blue).
Canvas Ribbon(string face, string dark)
{
    const int w = 400, h = 110;
    var c = new Canvas(w, h);
    foreach (var side in new[] { -1f, 1f })
    {
        // A tail behind each end, with a V cut into its outer edge.
        var cx = (w / 2f) + (side * 150f);
        var outer = cx + (side * 45f);
        c.Fill((x, y) => MathF.Max(Canvas.RoundRect(x, y, cx, 40f, 45f, 26f, 4f), -(side * (outer - (side * 22f) + (side * MathF.Abs(y - 40f) * 0.85f) - x))), (_, _) => Rgba.Hex(dark));
    }

    c.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, 62f, 150f, 36f, 14f), (_, y) => Rgba.Lerp(Rgba.Hex(dark), Rgba.Hex(face), (y - 26f) / 60f));
    c.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, 86f, 130f, 5f, 5f), (_, _) => new Rgba(1f, 1f, 1f, 0.3f));
    return c;
}

Save("ribbon_win", Ribbon("FFD45C", "F0A02C"));
Save("ribbon_lose", Ribbon("9BB2D9", "6A7FA8"));

// The floating joystick: a soft ring and a knob.
{
    const int s = 200;
    var ring = new Canvas(s, s);
    ring.Fill((x, y) => Canvas.Circle(x, y, s / 2f, s / 2f, (s / 2f) - 4f), (_, _) => new Rgba(1f, 1f, 1f, 0.18f));
    ring.Fill((x, y) => MathF.Abs(Canvas.Circle(x, y, s / 2f, s / 2f, (s / 2f) - 8f)) - 4f, (_, _) => new Rgba(1f, 1f, 1f, 0.75f));
    Save("stick_ring", ring);
    const int k = 96;
    var knob = new Canvas(k, k);
    knob.Fill((x, y) => Canvas.Circle(x, y, k / 2f, (k / 2f) - 3f, (k / 2f) - 4f), (_, _) => Rgba.Hex("000000", 0.2f));
    knob.Fill((x, y) => Canvas.Circle(x, y, k / 2f, (k / 2f) + 1f, (k / 2f) - 6f), (_, y) => Rgba.Lerp(Rgba.Hex("D9E6FF"), Rgba.Hex("FFFFFF"), y / k));
    Save("stick_knob", knob);
    var arrow = new Canvas(48, 48);
    arrow.Fill((x, y) => MathF.Max(MathF.Abs(x - 24f) - ((y - 8f) * 0.75f), y - 40f), (_, _) => new Rgba(1f, 1f, 1f, 0.9f));
    Save("stick_arrow", arrow);
}

// The guide: a hand-like pointer in a circle with four arrows.
{
    const int s = 220;
    var c = new Canvas(s, s);
    c.Fill((x, y) => MathF.Abs(Canvas.Circle(x, y, s / 2f, s / 2f, 74f)) - 5f, (_, _) => new Rgba(1f, 1f, 1f, 0.85f));
    for (var i = 0; i < 4; i++)
    {
        var ang = i * MathF.PI / 2f;
        var (dx, dy) = (MathF.Cos(ang), MathF.Sin(ang));
        var tipX = (s / 2f) + (dx * 104f);
        var tipY = (s / 2f) + (dy * 104f);
        c.Fill((x, y) =>
        {
            // Local frame: u along the arrow (towards the tip), v across it.
            var u = ((x - tipX) * dx) + ((y - tipY) * dy);
            var v = (-(x - tipX) * dy) + ((y - tipY) * dx);
            return MathF.Max(MathF.Abs(v) + (u * 0.9f), -u - 20f);
        }, (_, _) => Rgba.Hex("FFFFFF"));
    }

    c.Fill((x, y) => Canvas.Circle(x, y, s / 2f, s / 2f, 34f), (_, y) => Rgba.Lerp(Rgba.Hex("FF8FB8"), Rgba.Hex("FFC2D9"), y / s));
    Save("guide_touch", c);
}

// A plain white square for tints and dimmers.
{
    var c = new Canvas(8, 8);
    c.Fill((_, _) => -1f, (_, _) => new Rgba(1f, 1f, 1f));
    Save("white", c);
}

// The screens' icons, the level strip and the slider; the win's particle pictures beside the effects.
var effectDir = Path.Combine(content, "Assets", "DodovAred", "Resources", "Game", "Effect", "Textures");
Directory.CreateDirectory(effectDir);
ScreenArt.Draw(Save, (name, canvas) =>
{
    File.WriteAllBytes(Path.Combine(effectDir, name + ".png"), PngWriter.Encode(canvas));
    made++;
});

Console.WriteLine($"ArtGen: {made} sprites in {outDir} and {effectDir}");
LevelBuilder.Build(content);
return 0;

static string FindContent()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tavo.slnx")))
    {
        dir = dir.Parent;
    }

    var root = dir?.FullName ?? Directory.GetCurrentDirectory();
    return Path.Combine(root, "src", "Game", "content");
}
